namespace TovBasic.Common;

/// <summary>
/// A stored, ordered, doubly linked list of stored values. Each element gets the key
/// "{list key}_{id}" from a counter that never goes back, so it keeps its key wherever it moves;
/// the head ("{0}_Origin") and the links of each element ("{0}_n", "{0}_p") are entries too.
/// Every change writes only the few entries it alters, at once and as one group, so after a
/// crash a change is there whole or not at all. Reading follows the stored chain from the head.
/// </summary>
/// <typeparam name="T">The element type: a stored value with a parameterless constructor. A record
/// element must not declare fields named n or p, which would share keys with its links.</typeparam>
public partial class SLinkList<T> : SBase where T : SBase, new()
{
    /// <summary>Key of the head entry, from the list key.</summary>
    public const string OriginStrFormat = "{0}_Origin";

    /// <summary>Key of a node's next link, from the node's key.</summary>
    public const string NextFormat = "{0}_n";

    /// <summary>Key of a node's previous link, from the node's key.</summary>
    public const string PreviousFormat = "{0}_p";

    /// <summary>Key of an element, from the list key and the element's decimal id.</summary>
    public const string KeyFormat = "{0}_{1}";

    /// <summary>Key of the id counter, from the list key.</summary>
    public const string MaxIdFormat = "{0}_MaxId";

    private Node? __first;
    private Node? last;
    private string? originkey;
    private string? m_origin;
    private int maxid;
    private string? MaxIDKey;

    /// <summary>The number of elements; kept up to date by every change, not counted.</summary>
    public int Count { get; private set; }

    private Node? first
    {
        get => __first;
        set
        {
            if (value == __first) return;
            __first = value;
            if (value is null)
            {
                sb!.Delete(originkey!);
                return;
            }
            m_origin = value.Key;
            sb!.SetSrting(originkey!, m_origin);
        }
    }

    /// <summary>Creates a new element at the tail and returns it; null (logged) before <see cref="SBase.Init"/>.</summary>
    public T AddLast()
    {
        if (!Bound("AddLast")) return null!;
        sb!.BeginBatch();
        try
        {
            var node = new Node(sb, CeartNew());
            if (last is not null)
            {
                last.Next = node;
                node.Previous = last;
            }
            else first = node;
            last = node;
            Count++;
            return node.Data;
        }
        finally { sb.EndBatch(); }
    }

    /// <summary>Creates a new element at the head and returns it; null (logged) before <see cref="SBase.Init"/>.</summary>
    public T AddFirst()
    {
        if (!Bound("AddFirst")) return null!;
        sb!.BeginBatch();
        try
        {
            var node = new Node(sb, CeartNew());
            if (__first is not null)
            {
                __first.Previous = node;
                node.Next = __first;
                first = node;
            }
            else
            {
                first = node;
                last = node;
            }
            Count++;
            return node.Data;
        }
        finally { sb.EndBatch(); }
    }

    /// <summary>Removes the element with the key of <paramref name="d"/> and deletes its data (it falls
    /// back to its defaults). An element that is not in the list is ignored.</summary>
    public void Remove(T d)
    {
        if (!Bound("Remove")) return;
        var node = FindNode(d);
        if (node is null) return;
        sb!.BeginBatch();
        try
        {
            Unlink(node);
            Count--;
            node.Delete();
        }
        finally { sb.EndBatch(); }
    }

    /// <summary>The elements from head to tail, in a new list.</summary>
    public List<T> ToList()
    {
        var list = new List<T>(Count);
        for (var n = __first; n is not null; n = n.Next) list.Add(n.Data);
        return list;
    }

    /// <summary>The first element from the head for which <paramref name="match"/> is true, or null.</summary>
    public T? Find(Predicate<T> match)
    {
        if (match is null) return null;
        for (var n = __first; n is not null; n = n.Next)
            if (match(n.Data)) return n.Data;
        return null;
    }

    /// <summary>Calls <paramref name="action"/> on each element from the head; stops after the first
    /// call that returns false.</summary>
    public void ForEach(Predicate<T> action)
    {
        if (action is null) return;
        for (var n = __first; n is not null; n = n.Next)
            if (!action(n.Data)) return;
    }

    /// <summary>Moves the element <paramref name="d"/> in front of the element at position
    /// <paramref name="index"/> (counted from 0 at the head before the move), so a move towards the
    /// tail lands one place before the index asked for. Nothing happens for an index outside the
    /// list, an element not in it, or an element already at that position.</summary>
    public void MoveTo(T d, int index)
    {
        if (!Bound("MoveTo") || index < 0 || index >= Count) return;
        var node = FindNode(d);
        var target = GetNode(index);
        if (node is null || target is null || node == target) return;
        sb!.BeginBatch();
        try
        {
            Unlink(node);
            var before = target.Previous;
            if (before is not null) before.Next = node;
            node.Previous = before;
            node.Next = target;
            target.Previous = node;
            if (target == __first) first = node;
        }
        finally { sb.EndBatch(); }
    }

    /// <summary>Exchanges the positions of <paramref name="d1"/> and <paramref name="d2"/>; nothing
    /// happens when either is not in the list or both are the same element.</summary>
    public void Switch(T d1, T d2)
    {
        if (!Bound("Switch")) return;
        var a = FindNode(d1);
        var b = FindNode(d2);
        if (a is null || b is null || a == b) return;
        if (a.Next != b && b.Next == a) (a, b) = (b, a);
        sb!.BeginBatch();
        try
        {
            var ap = a.Previous;
            var bn = b.Next;
            if (a.Next == b)
            {
                // ap, a, b, bn  becomes  ap, b, a, bn
                Place(b, ap, a);
                Place(a, b, bn);
            }
            else
            {
                var an = a.Next;
                var bp = b.Previous;
                Place(b, ap, an);
                Place(a, bp, bn);
            }
        }
        finally { sb.EndBatch(); }
    }

    /// <summary>Deletes every element (its data and links), the head and the counter. Ids handed out
    /// later go on from the in-memory counter, which stores the counter again.</summary>
    public override void Delete()
    {
        if (!Bound("Delete")) return;
        sb!.BeginBatch();
        try
        {
            for (var n = __first; n is not null; n = n.Next) n.Delete();
            first = null;
            last = null;
            Count = 0;
            sb.Delete(MaxIDKey!);
        }
        finally { sb.EndBatch(); }
    }

    /// <summary>Loads the list: the chain from the head entry along the next links. A chain that comes
    /// back to a key it has read is cut there with one log line, keeping what was read; the stored
    /// link that closed the loop is deleted, so the store matches the list read. New ids go on past
    /// every element id read, whatever the stored counter says.</summary>
    protected override void Read()
    {
        if (!Bound("Read")) return;
        originkey = string.Format(OriginStrFormat, key);
        m_origin = sb!.GetSrting(originkey, null);
        MaxIDKey = string.Format(MaxIdFormat, key);
        maxid = sb.GetInt(MaxIDKey, 0);
        __first = last = null;
        Count = 0;
        if (string.IsNullOrEmpty(m_origin)) return;

        var seen = new HashSet<string>(StringComparer.Ordinal);
        Node? previous = null;
        for (var current = m_origin; !string.IsNullOrEmpty(current);)
        {
            if (!seen.Add(current))
            {
                Log.Error($"SLinkList {key}: the stored chain comes back to {current} after {Count} elements; reading stops there and that link is dropped");
                // The tail must not keep naming an element: removing that one would bring it back as a default on the next read.
                sb.Delete(previous!.NextKey);
                break;
            }
            var data = new T();
            data.Init(sb, current);
            var node = new Node(sb, data);
            KeepIdAbove(current);
            if (previous is not null)
            {
                node.InitPrevious(previous);
                previous.InitNext(node);
            }
            else __first = node; // the head entry already holds this key
            Count++;
            previous = node;
            current = sb.GetSrting(node.NextKey, null)!;
        }
        last = previous;
    }

    /// <summary>Nothing: every change is written when it is made.</summary>
    protected override void Write() { }

    // A counter lost or set back by hand must not hand out the key of an element the chain holds:
    // the new element would share its entries and its links would cut the chain.
    private void KeepIdAbove(string elementKey)
    {
        var prefix = key + "_";
        if (elementKey.Length > prefix.Length && elementKey.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(elementKey.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id)
            && id >= maxid && id < int.MaxValue)
            maxid = id + 1;
    }

    private int MaxID()
    {
        int id = maxid;
        maxid++;
        sb!.SetInt(MaxIDKey!, maxid);
        return id;
    }

    private T CeartNew()
    {
        var data = new T();
        data.Init(sb!, string.Format(KeyFormat, key, MaxID()));
        return data;
    }

    private Node? FindNode(T d)
    {
        var k = d?.Key;
        if (k is null) return null;
        for (var n = __first; n is not null; n = n.Next)
            if (string.Equals(n.Key, k, StringComparison.Ordinal)) return n;
        return null;
    }

    private Node? GetNode(int index)
    {
        var n = __first;
        for (int i = 0; i < index && n is not null; i++) n = n.Next;
        return n;
    }

    // Takes a node out of the chain; its own links stay for the caller to rewrite or delete.
    private void Unlink(Node node)
    {
        var prev = node.Previous;
        var next = node.Next;
        if (prev is not null) prev.Next = next;
        if (next is not null) next.Previous = prev;
        if (node == __first) first = next;
        if (node == last) last = prev;
    }

    // Puts a node between `prev` and `next`, pointing the neighbours (or head and tail) at it.
    private void Place(Node node, Node? prev, Node? next)
    {
        node.Previous = prev;
        node.Next = next;
        if (prev is not null) prev.Next = node;
        else first = node;
        if (next is not null) next.Previous = node;
        else last = node;
    }

    private bool Bound(string what)
    {
        if (sb is not null && key is not null) return true;
        ReportUnbound(what);
        return false;
    }
}
