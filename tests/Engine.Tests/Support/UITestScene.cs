using System.Numerics;
using Engine;

namespace Engine.Tests.Support;

/// <summary>A headless world with one overlay canvas (with a raycaster) and helpers to build widgets and drive the pointer.</summary>
public sealed class UITestScene
{
    public UITestScene(int width = 1280, int height = 720)
    {
        Test = new TestWorld();
        Test.Backend.ScreenWidth = width;
        Test.Backend.ScreenHeight = height;
        Canvas = NewCanvas("Canvas", 0);
    }

    public TestWorld Test { get; }

    public HeadlessBackend Backend => Test.Backend;

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform!;

    public Canvas NewCanvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>An image with centre anchors at <paramref name="centre"/> (relative to the parent's centre) and this size.</summary>
    public T Add<T>(string name, Transform parent, Vector2 centre, Vector2 size) where T : Component, new()
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        return go.AddComponent<T>();
    }

    public Image Image(string name, Transform parent, Vector2 centre, Vector2 size) => Add<Image>(name, parent, centre, size);

    public void Step(int frames = 1) => Test.Step(frames);

    public void PointerAt(Vector2 screen, bool held) => Test.PointerAt(screen, held);

    /// <summary>Press at a point and release at another, one frame each.</summary>
    public void Tap(Vector2 down, Vector2? up = null) => Test.Tap(down, up);
}

/// <summary>Records the pointer events its object receives, as "event:object".</summary>
public sealed class UIEventRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
    public static readonly List<string> Log = new();

    /// <summary>Whether enter and exit are recorded too (off unless a test looks at hovering).</summary>
    public static bool RecordHover { get; set; }

    public void OnPointerDown(PointerEventData e) => Log.Add("down:" + Name);
    public void OnPointerUp(PointerEventData e) => Log.Add("up:" + Name);
    public void OnPointerClick(PointerEventData e) => Log.Add("click:" + Name);
    public void OnBeginDrag(PointerEventData e) => Log.Add("begindrag:" + Name);
    public void OnDrag(PointerEventData e) => Log.Add("drag:" + Name);
    public void OnEndDrag(PointerEventData e) => Log.Add("enddrag:" + Name);
    public void OnDrop(PointerEventData e) => Log.Add("drop:" + Name);
    public void OnPointerEnter(PointerEventData e) { if (RecordHover) Log.Add("enter:" + Name); }
    public void OnPointerExit(PointerEventData e) { if (RecordHover) Log.Add("exit:" + Name); }
}
