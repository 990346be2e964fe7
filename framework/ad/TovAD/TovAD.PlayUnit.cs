namespace TovBasic.AD.TovAD;

public partial class TovAD
{
    /// <summary>How a player walks its slot's promotions.</summary>
    public enum PlayMode
    {
        /// <summary>In list order, round and round.</summary>
        Order = 0,

        /// <summary>Each run of as many choices as promotions shows every one once, in a new order.</summary>
        Random = 1,
    }

    /// <summary>
    /// A player of one slot: every <see cref="dur"/> seconds of game time it chooses the next
    /// promotion and hands it to <see cref="OnPlay"/> as soon as its picture is there.
    /// </summary>
    public abstract class PlayUnit
    {
        /// <summary>Receives each promotion to show; set by the owner.</summary>
        public Action<TovADItemStruct>? OnPlay;

        /// <summary>The service.</summary>
        public TovAD mgr = null!;

        /// <summary>Seconds of game time between two promotions.</summary>
        public float dur;

        /// <summary>The slot's promotions, fixed when the player was made.</summary>
        public List<TovADItemStruct> playlist = new();

        /// <summary>The promotion chosen and not yet handed over.</summary>
        public TovADItemStruct? curitem;

        /// <summary>Set by <see cref="Play"/>.</summary>
        public bool playing;

        /// <summary>Set by <see cref="Close"/>; the service then drops the player.</summary>
        public bool closed;

        /// <summary>Game time at which the next promotion is chosen.</summary>
        public float timer;

        /// <summary>Sets the service, the playlist and the interval.</summary>
        public void Init(TovAD mgr, List<TovADItemStruct> playlist, float dur)
        {
            this.mgr = mgr;
            this.playlist = playlist ?? new List<TovADItemStruct>();
            this.dur = dur;
        }

        /// <summary>Starts handing over promotions.</summary>
        public void Play() => playing = true;

        /// <summary>Ends the player; the service drops it at its next update.</summary>
        public void Close() => closed = true;

        /// <summary>Chooses the next promotion into <see cref="curitem"/>.</summary>
        public abstract void NextItem();

        /// <summary>One step: choose when the interval is up, hand over when the picture is there.</summary>
        public void OnUpdate()
        {
            if (!playing) return;
            float now = Time.GameTime;
            if (now > timer)
            {
                timer = now + dur;
                NextItem();
                if (curitem is null) return;
                if (!curitem.texture) mgr.DownImg(curitem.ImgUrl);
            }
            if (curitem is not null && curitem.texture)
            {
                var item = curitem;
                curitem = null;
                OnPlay?.Invoke(item);
            }
        }
    }

    /// <summary>Chooses the slot's promotions in list order.</summary>
    public class PlayUnit_Order : PlayUnit
    {
        /// <summary>Index of the next promotion.</summary>
        public int curindex;

        /// <inheritdoc/>
        public override void NextItem()
        {
            if (playlist.Count == 0) return;
            if (curindex >= playlist.Count) curindex = 0;
            curitem = playlist[curindex];
            curindex = (curindex + 1) % playlist.Count;
        }
    }

    /// <summary>Chooses the slot's promotions in a new shuffled order for every run through them.</summary>
    public class PlayUnit_Random : PlayUnit
    {
        /// <summary>Position in the current order.</summary>
        public int curindex;

        /// <summary>The current shuffled order of playlist positions.</summary>
        public int[] indexarr = [];

        /// <summary>Promotions chosen so far.</summary>
        public int playcount;

        /// <inheritdoc/>
        public override void NextItem()
        {
            int n = playlist.Count;
            if (n == 0) return;
            if (playcount % n == 0) indexarr = TovBasic.Common.CommonTool.RandomNums(n, n);
            playcount++;
            if (curindex >= indexarr.Length) curindex = 0;
            curitem = playlist[indexarr[curindex]];
            curindex = (curindex + 1) % n;
        }
    }
}
