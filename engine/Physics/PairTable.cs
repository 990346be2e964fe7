using System.Reflection;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace Engine;

/// <summary>
/// Keeps Jitter2's table of candidate pairs sized to what it holds. Jitter2 never lets the table
/// shrink below 16,384 slots and walks every slot each step, which costs more than the whole rest
/// of a small level's step; a game scene holds tens of pairs. The table is private to the library,
/// so it is reached by reflection, checked once against the layout this code expects (slots of one
/// 64-bit id, smaller id in the low half, the library's own hash); if anything differs the table
/// is left alone and one line is logged. Jitter2 still grows the table itself when it fills.
/// </summary>
internal static class PairTable
{
    /// <summary>Fewest slots kept; the walk over these is a fraction of a microsecond.</summary>
    internal const int MinimumSlots = 256;

    private static readonly Access? access = Access.Find();

    /// <summary>Whether this build of Jitter2 has the table layout the trimmer knows.</summary>
    internal static bool Supported => access is not null;

    /// <summary>
    /// Shrinks the tree's pair table when it is more than twice the size its pairs need (four slots
    /// per pair, at least <see cref="MinimumSlots"/>). Cheap when nothing is to be done.
    /// </summary>
    internal static void Fit(DynamicTree tree)
    {
        if (access is null) return;
        var (size, count) = tree.HashSetInfo;
        int wanted = Wanted(count);
        if (size <= 2 * wanted) return;
        access.Resize(tree, wanted);
    }

    private static int Wanted(int count) =>
        (int)Math.Max(MinimumSlots, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, count) * 4));

    private sealed class Access
    {
        private readonly FieldInfo pairsField;
        private readonly FieldInfo slotsField;
        private readonly Type pairType;

        private Access(FieldInfo pairsField, FieldInfo slotsField, Type pairType)
        {
            this.pairsField = pairsField;
            this.slotsField = slotsField;
            this.pairType = pairType;
        }

        internal static Access? Find()
        {
            try
            {
                const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
                var pairsField = typeof(DynamicTree).GetField("potentialPairs", Private);
                var slotsField = pairsField?.FieldType.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
                var pairType = slotsField?.FieldType.GetElementType();
                var idField = pairType?.GetField("ID");
                var hash = pairType?.GetMethod("GetHash", Type.EmptyTypes);
                var ctor = pairType?.GetConstructor([typeof(int), typeof(int)]);
                if (pairsField is null || slotsField is null || pairType is null || idField?.FieldType != typeof(long) || ctor is null
                    || hash?.ReturnType != typeof(int) || Marshal.OffsetOf(pairType, "ID") != 0 || Marshal.SizeOf(pairType) != sizeof(long))
                {
                    Log.Warning("Physics: Jitter2's pair table is not laid out as expected; it keeps its own size");
                    return null;
                }
                // The slot a pair goes in comes from the library's hash: ours must agree with it.
                foreach (var (a, b) in new[] { (3, 17), (1, 2), (40_000, 7) })
                {
                    object pair = ctor.Invoke([a, b]);
                    long id = (long)idField.GetValue(pair)!;
                    if ((int)hash.Invoke(pair, null)! != Hash(id) || id != Id(a, b))
                    {
                        Log.Warning("Physics: Jitter2's pair hash is not the one expected; its pair table keeps its own size");
                        return null;
                    }
                }
                return new Access(pairsField, slotsField, pairType);
            }
            catch (Exception e)
            {
                // A probe of another library's insides: whatever goes wrong, the table keeps its size.
                Log.Warning($"Physics: Jitter2's pair table cannot be reached ({e.GetType().Name}); it keeps its own size");
                return null;
            }
        }

        private static long Id(int a, int b) => a < b ? (uint)a | ((long)b << 32) : (uint)b | ((long)a << 32);

        private static int Hash(long id) => HashCode.Combine((int)id, (int)(id >> 32));

        internal void Resize(DynamicTree tree, int size)
        {
            object set = pairsField.GetValue(tree)!;
            var old = (Array)slotsField.GetValue(set)!;
            var fresh = Array.CreateInstance(pairType, size);
            var from = Slots(old);
            var to = Slots(fresh);
            int mask = size - 1;
            foreach (long id in from)
            {
                if (id == 0) continue;
                int slot = Hash(id) & mask;
                while (to[slot] != 0) slot = (slot + 1) & mask;
                to[slot] = id;
            }
            slotsField.SetValue(set, fresh);
        }

        private static Span<long> Slots(Array array) =>
            MemoryMarshal.CreateSpan(ref System.Runtime.CompilerServices.Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(array)), array.Length);
    }
}
