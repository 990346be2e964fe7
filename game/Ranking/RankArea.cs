using System.Globalization;
using TovBasic.Common;

/// <summary>
/// The rank area of the win screen: the player's place and points, the top five with their
/// nicknames, or "offline"; above it the promotion slot. Built in code inside the win screen's
/// "Slot" area, so it shows and hides with the win screen.
/// </summary>
public class RankArea : Behaviour
{
    public const int Rows = 5;
    private const float Width = 236f, Height = 240f, PictureHeight = 118f;

    public Text Title = null!;
    public Text Own = null!;
    public Text[] Lines = Array.Empty<Text>();
    public RawImage Picture = null!;

    /// <summary>Builds the area under <paramref name="parent"/> (the win screen's slot).</summary>
    public static RankArea Build(Transform parent)
    {
        var root = Box(GameObject.CreateUI("RankArea", parent), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(Width, Height));
        var area = root.AddComponent<RankArea>();
        var back = root.AddComponent<Image>();
        back.Color = new Color(0.12f, 0.14f, 0.22f, 0.88f);
        back.RaycastTarget = false;
        var atlas = Resources.Load<SpriteAtlas>("UI/PlayAtlas");
        if (atlas?.GetSprite("img_panel") is { } panel) { back.Sprite = panel; back.Color = Color.White; }

        area.Title = Label(root.Transform, "Ranking", new Vector2(0f, -24f), 26, new Color(1f, 0.88f, 0.29f), TextAnchor.MiddleCenter);
        area.Own = Label(root.Transform, "", new Vector2(0f, -56f), 20, Color.White, TextAnchor.MiddleCenter);
        area.Lines = new Text[Rows];
        for (int i = 0; i < Rows; i++)
            area.Lines[i] = Label(root.Transform, "", new Vector2(0f, -90f - 27f * i), 19, new Color(0.9f, 0.92f, 1f), TextAnchor.MiddleLeft);

        var pic = Box(GameObject.CreateUI("Promotion", root.Transform), new Vector2(0.5f, 0f), new Vector2(0f, Height + 8f), new Vector2(Width, PictureHeight));
        pic.RectTransform!.AnchorMin = pic.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        area.Picture = pic.AddComponent<RawImage>();
        area.Picture.RaycastTarget = false;
        pic.SetActive(false);
        return area;
    }

    /// <summary>The report went out; the list is on its way (or the server is known to be down).</summary>
    public void ShowWaiting(float score, bool offline)
    {
        if (offline) { ShowOffline(score); return; }
        Own.Value = Points(score) + " pts - ranking...";
        Clear();
    }

    /// <summary>The server cannot be reached.</summary>
    public void ShowOffline(float score)
    {
        Own.Value = score >= 0f ? Points(score) + " pts - offline" : "offline";
        Clear();
    }

    /// <summary>The player's place and the top five.</summary>
    public void ShowList(GameRankList list, float score)
    {
        var shown = list.UserRank > 0 ? list.UserNum : score;
        Own.Value = (list.UserRank > 0 ? "You: #" + list.UserRank.ToString(CultureInfo.InvariantCulture) : "You") +
                    (shown >= 0f ? "  " + Points(shown) : "");
        var entries = list.list;
        for (int i = 0; i < Lines.Length; i++)
        {
            if (entries is null || i >= entries.Count || entries[i] is null) { Lines[i].Value = ""; continue; }
            var e = entries[i];
            string name = string.IsNullOrEmpty(e.NickName) ? "?" : e.NickName;
            Lines[i].Value = e.Rank.ToString(CultureInfo.InvariantCulture) + ". " + name + "   " + Points(e.Num);
            Lines[i].Color = e.Machine == CommonTool.GetMachineID() ? new Color(1f, 0.88f, 0.29f) : new Color(0.9f, 0.92f, 1f);
        }
    }

    /// <summary>Shows a promotion picture (none hides the slot).</summary>
    public void ShowPromotion(Texture2D? picture)
    {
        Picture.Texture = picture;
        Picture.GameObject.SetActive(picture);
    }

    private void Clear()
    {
        foreach (var line in Lines) line.Value = "";
    }

    private static string Points(float value) => MathF.Round(value).ToString("N0", CultureInfo.InvariantCulture);

    private static GameObject Box(GameObject go, Vector2 pivot, Vector2 at, Vector2 size)
    {
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = pivot;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        return go;
    }

    private static Text Label(Transform parent, string text, Vector2 at, int size, Color color, TextAnchor align)
    {
        var go = GameObject.CreateUI("Label", parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(-28f, 26f);
        rt.AnchoredPosition = at;
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.RaycastTarget = false;
        return t;
    }
}
