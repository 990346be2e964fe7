namespace TovBasic.AD;

/// <summary>A unit's delayed actions: each runs after a number of frames or of game-time seconds. Main thread only.</summary>
public class DalayDo
{
    /// <summary>One delayed action.</summary>
    public class DoItem
    {
        /// <summary>0: wait <see cref="int1"/> frames; 1: wait until game time passes <see cref="float0"/>; other values never run.</summary>
        public int type;
        /// <summary>What to run.</summary>
        public Action? OnDo;
        /// <summary>Type 1: the game time after which it runs.</summary>
        public float float0;
        /// <summary>Type 0: frames counted so far.</summary>
        public int int0;
        /// <summary>Type 0: frames to wait.</summary>
        public int int1;
    }

    /// <summary>The waiting actions, in the order they were added.</summary>
    public List<DoItem> items = new();

    /// <summary>Runs <paramref name="a"/> at the <paramref name="f"/>-th <see cref="OnUpdata"/> from now (0 and 1 both mean the next).</summary>
    public void DoFrame(int f, Action a) => items.Add(new DoItem { type = 0, OnDo = a, int1 = f });

    /// <summary>Runs <paramref name="a"/> once game time is <paramref name="s"/> seconds past now.</summary>
    public void DoSecond(float s, Action a) => items.Add(new DoItem { type = 1, OnDo = a, float0 = Time.GameTime + s });

    /// <summary>Once per frame: runs and removes the items that are due (one that throws is logged and removed too); items added meanwhile are looked at in the same pass.</summary>
    public void OnUpdata()
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            bool due;
            if (item.type == 0)
            {
                item.int0++;
                due = item.int0 >= item.int1;
            }
            else due = item.type == 1 && Time.GameTime > item.float0;
            if (!due) continue;
            // An action that throws is still done: left in the list it would run, and throw, every frame.
            try
            {
                item.OnDo?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error("DalayDo: a delayed action threw: " + e);
            }
            // The action may itself have changed the list: remove this item wherever it is now.
            int at = items.IndexOf(item);
            if (at >= 0)
            {
                items.RemoveAt(at);
                if (at <= i) i--;
            }
        }
    }
}
