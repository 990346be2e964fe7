using System.Numerics;
using Engine;
using TovBasic.Common;

namespace TovBasic.UI;

/// <summary>
/// Keeps widgets glued on screen to objects seen by another camera: every frame each follower moves
/// to its target's screen position, at the fixed depth it had in front of its own camera when added.
/// </summary>
public class HUDMgr : MonoSingletion<HUDMgr>
{
    private readonly Dictionary<string, Item> itemDic = new(StringComparer.Ordinal);

    /// <summary>One follower glued to one target.</summary>
    public class Item
    {
        /// <summary>The key the item is registered under.</summary>
        public string key = "";

        /// <summary>The camera that sees the target.</summary>
        public Camera? targetCamera;

        /// <summary>The object followed.</summary>
        public Transform? target;

        /// <summary>The camera that draws the follower.</summary>
        public Camera? followCamera;

        /// <summary>The widget moved.</summary>
        public Transform? follow;

        /// <summary>The follower's depth in front of <see cref="followCamera"/>, fixed when the item was made.</summary>
        public float followZ;

        /// <summary>Moves the follower to the target's screen position; does nothing while any of the four objects is missing.</summary>
        public void Update()
        {
            if (!targetCamera || !target || !followCamera || !follow) return;
            var s = GTransform.World2ScreenPos(target!.Position, targetCamera!);
            follow!.Position = GTransform.Screen2WorldPos(new Vector3(s.X, s.Y, followZ), followCamera!);
        }
    }

    /// <summary>How many items are registered.</summary>
    public int Count => itemDic.Count;

    /// <summary>The item under <paramref name="key"/>, or null.</summary>
    public Item? Get(string key) => itemDic.TryGetValue(key, out var item) ? item : null;

    /// <summary>
    /// Registers follower <paramref name="ft"/> (drawn by <paramref name="fc"/>) for target <paramref name="tt"/>
    /// (seen by <paramref name="tc"/>). A key already registered keeps its first item.
    /// </summary>
    public void Add(string key, Camera tc, Transform tt, Camera fc, Transform ft)
    {
        if (key is null || itemDic.ContainsKey(key)) return;
        float z = fc && ft ? GTransform.World2ScreenPos(ft.Position, fc).Z : 0f;
        itemDic[key] = new Item { key = key, targetCamera = tc, target = tt, followCamera = fc, follow = ft, followZ = z };
    }

    /// <summary>Unregisters the item under <paramref name="key"/>, if any.</summary>
    public void Remove(string key)
    {
        if (key is not null) itemDic.Remove(key);
    }

    /// <summary>Replaces the target of the item under <paramref name="key"/>; an unknown key does nothing.</summary>
    public void SetTarget(string key, Transform target)
    {
        if (key is not null && itemDic.TryGetValue(key, out var item)) item.target = target;
    }

    /// <summary>Unregisters every item.</summary>
    public void Clear() => itemDic.Clear();

    /// <summary>Each frame: moves every registered follower (see <see cref="Item.Update"/>).</summary>
    protected override void Update()
    {
        foreach (var item in itemDic.Values) item.Update();
    }
}
