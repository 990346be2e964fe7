using TovBasic.Common;

namespace StorageCrashChild;

/// <summary>An element of the edited list: its own id and a tag, written with the element.</summary>
public sealed class Item : SStruct
{
    public SInt Id = null!;
    public SString Tag = null!;
}

/// <summary>
/// A repeatable run of list edits (adds at both ends with their data, removes, moves, switches),
/// the same for a given seed whatever store it runs on.
/// </summary>
public sealed class EditScript(int seed)
{
    public const string ListKey = "Edits";

    private readonly Random rng = new(seed);

    public void Step(SLinkList<Item> list, StorageBase store)
    {
        int count = list.Count;
        int op = count < 3 ? 0 : rng.Next(count > 12 ? 7 : 6);
        var items = list.ToList();
        switch (op)
        {
            case 0:
            case 1:
                // The element and its data in one group, so it is never there without them.
                store.BeginBatch();
                var e = op == 0 ? list.AddLast() : list.AddFirst();
                int id = int.Parse(e.Key!.AsSpan(ListKey.Length + 1));
                e.Id.Value = id;
                e.Tag.Value = "t" + id;
                store.EndBatch();
                break;
            case 2:
            case 6:
                list.Remove(items[rng.Next(count)]);
                break;
            case 3:
                list.MoveTo(items[rng.Next(count)], rng.Next(count));
                break;
            case 4:
            case 5:
                list.Switch(items[rng.Next(count)], items[rng.Next(count)]);
                break;
        }
    }
}
