namespace TovBasic.Common;

public partial class SLinkList<T>
{
    /// <summary>
    /// One element of the list with its links. A node is known by its element's key; setting
    /// <see cref="Next"/> or <see cref="Previous"/> writes (or deletes) the link entry at once.
    /// </summary>
    public class Node
    {
        private readonly StorageBase sb;
        private Node? _Next;
        private Node? _Previous;

        /// <summary>Wraps <paramref name="data"/>, an element already bound to <paramref name="sb"/>.</summary>
        public Node(StorageBase sb, T data)
        {
            this.sb = sb;
            Data = data;
            NextKey = string.Format(NextFormat, data.Key);
            PreviousKey = string.Format(PreviousFormat, data.Key);
        }

        /// <summary>The element.</summary>
        public T Data { get; }

        /// <summary>The node's key: its element's key.</summary>
        public string Key => Data.Key!;

        internal string NextKey { get; }

        internal string PreviousKey { get; }

        /// <summary>The following node, or null at the tail. Setting another one stores its key under
        /// "{0}_n" of this node's key (null deletes that entry); setting the same one writes nothing.</summary>
        public Node? Next
        {
            get => _Next;
            internal set
            {
                if (value == _Next) return;
                _Next = value;
                if (value is null) sb.Delete(NextKey);
                else sb.SetSrting(NextKey, value.Key);
            }
        }

        /// <summary>The preceding node, or null at the head; written like <see cref="Next"/>, under "{0}_p".</summary>
        public Node? Previous
        {
            get => _Previous;
            internal set
            {
                if (value == _Previous) return;
                _Previous = value;
                if (value is null) sb.Delete(PreviousKey);
                else sb.SetSrting(PreviousKey, value.Key);
            }
        }

        internal void InitNext(Node? n) => _Next = n;

        internal void InitPrevious(Node? n) => _Previous = n;

        // The element's own entries go (it falls back to its defaults), then both links.
        internal void Delete()
        {
            Data.Delete();
            sb.Delete(NextKey);
            sb.Delete(PreviousKey);
        }
    }
}
