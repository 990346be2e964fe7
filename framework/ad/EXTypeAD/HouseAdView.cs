/*
 * Builds one ad's objects from its configuration entry, then runs the ad until it is closed. Open
 * creates the root, fills in the view's fields and picks one of three layouts; the shared helpers
 * at the end make the pieces. From then on Update compares real time with the opening time to
 * drive the countdown, reward and close button, which only the full-screen layout has. Both ways
 * of ending, the player's Close and the network's silent removal, meet in Dismiss, which acts
 * once. Events are queued on the network, so the listener hears of them later and on another
 * thread.
 */
namespace TovBasic.AD;

/// <summary>
/// A house ad on screen, on a canvas of its own above every panel: full-screen for interstitials
/// (a close button after a short wait) and rewarded ads (a countdown; closing earlier forfeits the
/// reward), a strip at the bottom for banners, a card for native ads. Its events reach the unit
/// on worker threads through <see cref="HouseAdNetwork"/>.
/// </summary>
public sealed class HouseAdView : Behaviour
{
    /// <summary>Sorting order of the ad canvas: above every panel layer.</summary>
    public const int SortingOrder = 30000;

    /// <summary>
    /// Open sets these fields right after AddComponent and before it calls a build method, because
    /// BuildFullScreen already reads kind and closeAfter.
    /// </summary>
    private IHouseAdListener listener = null!;
    private HouseAdNetwork network = null!;
    private ADType kind;
    /// <summary>
    /// openedAt is a reading of the real-time clock in seconds; the other two are waits counted
    /// from it, never negative. For a rewarded ad both waits are equal.
    /// </summary>
    private float openedAt, closeAfter, rewardAfter;
    /// <summary>
    /// One-way latches: each turns true once and is never reset, so a view sends each of its
    /// reports at most once.
    /// </summary>
    private bool shownReported, rewarded, gone;
    /// <summary>
    /// The whole second last written to the countdown. A running countdown shows 1 or more, so -1
    /// forces the first write.
    /// </summary>
    private int shownSecond = -1;
    /// <summary>
    /// Null in banners and cards; the skip button exists only for a rewarded ad.
    /// </summary>
    private GameObject? closeButton, skipButton;
    /// <summary>
    /// Also the mark of a full-screen ad: Update stops early when it is null.
    /// </summary>
    private Text? countdown;

    /// <summary>The kind of ad shown.</summary>
    public ADType Kind => kind;

    /// <summary>The ad unit shown.</summary>
    public string AdUnitId { get; private set; } = "";

    /// <summary>Whether the full close button is up (after the wait, or the countdown for a rewarded ad).</summary>
    public bool CanClose => closeButton is not null && closeButton.ActiveSelf;

    /// <summary>Whether a rewarded ad has earned its reward.</summary>
    public bool Rewarded => rewarded;

    /// <summary>
    /// Called by the network's Show, which adds the returned view to its list. Only a native ad
    /// uses the parent; the other kinds ignore it and get their own canvas.
    /// </summary>
    internal static HouseAdView Open(ADType kind, EXTypeADConfig.HouseUnit unit, float closeAfter, float rewardAfter,
        IHouseAdListener listener, Transform? parent, HouseAdNetwork network)
    {
        bool fullScreen = kind is ADType.Interstitial or ADType.InterstitialVideo or ADType.RewardedVideo;
        GameObject root;
        // A parent destroyed with its scene counts as none: under its dead canvas the ad was reported shown but never drawn.
        if (!parent || kind != ADType.Native)
        {
            root = GameObject.CreateUI("HouseAd_" + kind);
            var canvas = root.AddComponent<Canvas>();
            canvas.SortingOrder = SortingOrder;
            canvas.OverrideSorting = true;
            var scaler = root.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = new Vector2(1280, 720);
            scaler.MatchWidthOrHeight = 0.5f;
            root.AddComponent<GraphicRaycaster>();
            // Keeps an ad with its own canvas up across a scene change. A native card under a
            // parent lives and dies with that parent instead.
            DontDestroyOnLoad(root);
        }
        else root = GameObject.CreateUI("HouseAd_" + kind, parent);

        var view = root.AddComponent<HouseAdView>();
        view.kind = kind;
        view.AdUnitId = unit.adUnitId;
        view.listener = listener;
        view.network = network;
        view.openedAt = Time.RealtimeSinceStartup;
        // A rewarded ad swaps the close wait for the reward wait, so its close button arrives with
        // the reward. With waits of 2 s and 5 s in the configuration, an interstitial can be
        // closed after 2 s and a rewarded ad after 5 s.
        view.closeAfter = kind == ADType.RewardedVideo ? Math.Max(0f, rewardAfter) : Math.Max(0f, closeAfter);
        view.rewardAfter = Math.Max(0f, rewardAfter);
        var picture = string.IsNullOrEmpty(unit.picture) ? null : Resources.Load<Sprite>(unit.picture);
        if (fullScreen) view.BuildFullScreen(root.RectTransform!, unit, picture);
        else if (kind == ADType.Banner) view.BuildBanner(root.RectTransform!, unit, picture);
        else view.BuildCard(root.RectTransform!, unit, picture);
        return view;
    }

    /// <summary>
    /// Measured from the top right corner, like the close button and the countdown. Update moves
    /// the countdown text here once the skip button is hidden, so both must fit this slot.
    /// </summary>
    private static readonly Vector2 SkipSlot = new(-130, -96), SkipSize = new(230, 44);

    private void BuildFullScreen(RectTransform root, EXTypeADConfig.HouseUnit unit, Sprite? picture)
    {
        var shade = Panel("Shade", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.05f, 0.1f, 0.92f));
        shade.RaycastTarget = true; // nothing under the ad can be touched
        var frame = Panel("Frame", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(800, 540), new Color(1f, 1f, 1f, 1f));
        var pic = Panel("Picture", frame.RectTransform!, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, -20), Color.White);
        pic.Sprite = picture;
        pic.PreserveAspect = true;
        if (picture is null) pic.Color = new Color(0.4f, 0.6f, 0.9f, 1f);
        var band = Panel("Band", frame.RectTransform!, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 10), new Vector2(-20, 120), new Color(0f, 0f, 0f, 0.6f), pivot: new Vector2(0.5f, 0));
        Label("Title", band.RectTransform!, new Vector2(0, 0.45f), new Vector2(1, 1), unit.title, 40, new Color(1f, 0.9f, 0.3f, 1f));
        Label("Body", band.RectTransform!, new Vector2(0, 0), new Vector2(1, 0.5f), unit.body, 24, Color.White);
        Badge(frame.RectTransform!);

        countdown = Label("Countdown", root, new Vector2(1, 1), new Vector2(1, 1), "", 26, Color.White, new Vector2(-190, -40), new Vector2(340, 44));
        closeButton = ButtonAt("btn_AdClose", root, "Close", new Vector2(-100, -40), new Vector2(170, 56), new Color(0.9f, 0.25f, 0.25f, 1f)).GameObject;
        // With no wait the button is up from the start; otherwise Update raises it. It overlaps
        // the countdown's place, so the text has to be cleared or moved by then.
        closeButton.SetActive(closeAfter <= 0f);
        if (kind == ADType.RewardedVideo)
            skipButton = ButtonAt("btn_AdSkip", root, "Skip (no reward)", SkipSlot, SkipSize, new Color(0.3f, 0.3f, 0.35f, 1f)).GameObject;
    }

    private void BuildBanner(RectTransform root, EXTypeADConfig.HouseUnit unit, Sprite? picture)
    {
        var strip = Panel("Strip", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(728, 96), new Color(0.08f, 0.2f, 0.35f, 1f), pivot: new Vector2(0.5f, 0));
        strip.RaycastTarget = true;
        // Takes 4 to 304 of the strip's 728 units; the texts start at 0.43 of the width, about
        // 313, and so clear it.
        var pic = Panel("Picture", strip.RectTransform!, new Vector2(0, 0), new Vector2(0, 1), new Vector2(4, 0), new Vector2(300, -8), Color.White, pivot: new Vector2(0, 0.5f));
        pic.Sprite = picture;
        pic.PreserveAspect = true;
        Label("Title", strip.RectTransform!, new Vector2(0.43f, 0.45f), new Vector2(1, 1), unit.title, 30, new Color(1f, 0.9f, 0.3f, 1f));
        Label("Body", strip.RectTransform!, new Vector2(0.43f, 0), new Vector2(1, 0.5f), unit.body, 20, Color.White);
        Badge(strip.RectTransform!);
    }

    private void BuildCard(RectTransform root, EXTypeADConfig.HouseUnit unit, Sprite? picture)
    {
        var card = Panel("Card", root, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(360, 300), new Color(1f, 1f, 1f, 1f), pivot: new Vector2(1, 0.5f));
        card.RaycastTarget = true;
        var pic = Panel("Picture", card.RectTransform!, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -10), new Vector2(-20, 200), Color.White, pivot: new Vector2(0.5f, 1));
        pic.Sprite = picture;
        pic.PreserveAspect = true;
        Label("Title", card.RectTransform!, new Vector2(0, 0.15f), new Vector2(1, 0.33f), unit.title, 26, new Color(0.1f, 0.1f, 0.2f, 1f));
        Label("Body", card.RectTransform!, new Vector2(0, 0), new Vector2(1, 0.16f), unit.body, 18, new Color(0.2f, 0.2f, 0.3f, 1f));
        Badge(card.RectTransform!);
    }

    /// <summary>Every frame: the first frame reports the show; the countdown, the reward and the close button follow real time.</summary>
    protected override void Update()
    {
        if (gone) return;
        if (!shownReported)
        {
            shownReported = true;
            var l = listener;
            // The delegate holds the listener and not the view, so it can still run after the view
            // has been destroyed.
            HouseAdNetwork.Report(l.OnAdShown);
        }
        if (countdown is null) return;
        float left = closeAfter - (Time.RealtimeSinceStartup - openedAt);
        // Must come before the early return below, since the reward and the end of the countdown
        // fall due together. Skipping before this point means the close is reported with no reward
        // ahead of it.
        if (kind == ADType.RewardedVideo && !rewarded && Time.RealtimeSinceStartup - openedAt >= rewardAfter)
        {
            rewarded = true;
            var l = listener;
            HouseAdNetwork.Report(l.OnAdRewarded);
            if (skipButton is not null) skipButton.SetActive(false);
            // The close button comes up where the countdown stood; the news takes the skip button's place.
            var line = countdown.RectTransform!;
            line.AnchoredPosition = SkipSlot;
            line.SizeDelta = SkipSize;
            countdown.Value = "Reward earned!";
        }
        if (left <= 0f)
        {
            if (closeButton is not null && !closeButton.ActiveSelf) closeButton.SetActive(true);
            // A rewarded ad keeps its "Reward earned!" line; for the others the text would lie
            // under the close button.
            if (kind != ADType.RewardedVideo) countdown.Value = "";
            return;
        }
        // Rounds up, so the count never shows 0: with a 5 s wait, 0.3 s after opening leaves 4.7
        // and shows 5, and 1.2 s leaves 3.8 and shows 4.
        int second = (int)MathF.Ceiling(left);
        if (second == shownSecond) return;
        shownSecond = second;
        countdown.Value = kind == ADType.RewardedVideo ? "Reward in " + second + " s" : "Close in " + second;
    }

    /// <summary>The player closes the ad (the close or skip button, or a key the host maps to it).</summary>
    public void Close() => Dismiss(report: true);

    /// <summary>
    /// With report false the listener hears nothing, which suits a unit that removes its own ad and
    /// closes itself.
    /// </summary>
    internal void Dismiss(bool report)
    {
        if (gone) return;
        // Set before anything else, so a second close or a later Update does nothing.
        gone = true;
        network.Forget(this);
        if (report)
        {
            var l = listener;
            HouseAdNetwork.Report(l.OnAdClosed);
        }
        // The object may already be gone, for example a native card destroyed along with its
        // parent.
        if (GameObject) Destroy(GameObject);
    }

    /// <summary>
    /// Where the two anchors are equal, size is the real size. Where they span the parent, size is
    /// added to that span: -20 across the 800-wide frame gives 780, a margin of 10 on each side.
    /// Panels let touches through unless the caller turns RaycastTarget on.
    /// </summary>
    private static Image Panel(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color, Vector2? pivot = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Without a sizeDelta the text fills its anchor span less 12 units at each side. It takes no
    /// touches, so a caption does not block the button beneath it.
    /// </summary>
    private static Text Label(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, string value, int size, Color color, Vector2? position = null, Vector2? sizeDelta = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = sizeDelta ?? new Vector2(-24, 0);
        rt.AnchoredPosition = position ?? Vector2.Zero;
        var text = go.AddComponent<Text>();
        text.Value = value ?? "";
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    private static void Badge(RectTransform parent)
    {
        var badge = Panel("AdBadge", parent, new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -8), new Vector2(44, 26), new Color(1f, 0.8f, 0.1f, 1f), pivot: new Vector2(0, 1));
        Label("Text", badge.RectTransform!, Vector2.Zero, Vector2.One, "AD", 18, new Color(0.1f, 0.1f, 0.1f, 1f), Vector2.Zero, Vector2.Zero);
    }

    /// <summary>
    /// Not static like the other helpers, because it ties the click to this view's Close. Close and
    /// skip therefore do the same thing, and only the time of the click decides whether a reward
    /// was earned.
    /// </summary>
    private Button ButtonAt(string name, RectTransform parent, string caption, Vector2 position, Vector2 size, Color color)
    {
        var img = Panel(name, parent, new Vector2(1, 1), new Vector2(1, 1), position, size, color);
        img.RaycastTarget = true;
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.OnClick.AddListener(Close);
        Label("Label", img.RectTransform!, Vector2.Zero, Vector2.One, caption, 24, Color.White, Vector2.Zero, Vector2.Zero);
        return button;
    }
}
