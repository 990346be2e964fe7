using System.Numerics;
using Engine;

namespace TovBasic.UI;

/// <summary>
/// Creates panels from templates by asset path, hangs each under the root of its layer, registers
/// it under a fresh identity while open, and on close destroys it or hides it for reuse by its path.
/// Needs an active "Canvas" (canvas and canvas scaler) with a direct child "Main". Main thread only.
/// </summary>
public sealed class UIMgr
{
    private const uint RootLogKey = 1;
    private const int UILayer = 5;
    private const float WideAspect = 1.7777778f;

    // Ascending value order: the index gives the layer root's depth offset.
    private static readonly UIType[] Layers = Enum.GetValues<UIType>();

    /// <summary>The scene's main camera when the manager was made; may be null.</summary>
    public Camera? UICamera { get; }

    /// <summary>The rectangle of the "Canvas" object; null when there is none.</summary>
    public RectTransform? CanvasTrans { get; }

    /// <summary>The canvas of the "Canvas" object; null when there is none.</summary>
    public Canvas? Canvas { get; }

    private readonly Dictionary<UIType, Transform> m_UIParentCache = new();
    private readonly Dictionary<long, UIBase> m_UIOpening = new();
    private readonly Dictionary<string, List<UIBase>> m_UIClose = new(StringComparer.Ordinal);
    internal long m_nextGUID;
    private readonly AssetLoader assets;
    private readonly Dictionary<string, Action<GameObject?>> __loadActionDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> __loadStateDic = new(StringComparer.Ordinal);

    /// <summary>Builds the layer roots under "Canvas"/"Main"; logs "UIRoot not found" (key 1) when there is no canvas.</summary>
    /// <param name="assets">The loader every panel template is loaded through.</param>
    public UIMgr(AssetLoader assets)
    {
        this.assets = assets;
        var root = GameObject.Find("Canvas");
        if (root is null)
        {
            XDebug.LogError("UIRoot not found", RootLogKey);
            return;
        }
        if (root.RectTransform is null)
        {
            Log.Error("UIMgr: \"Canvas\" is not a UI object; no layers built");
            return;
        }
        CanvasTrans = root.RectTransform;
        Canvas = root.GetComponent<Canvas>();
        UICamera = Camera.Main;

        var backend = World.Current.Backend;
        var scaler = root.GetComponent<CanvasScaler>();
        if (backend.ScreenHeight > 0 && (float)backend.ScreenWidth / backend.ScreenHeight > WideAspect)
        {
            // Wider than 16:9: fit the height so nothing is cut off at the top and bottom.
            if (scaler is not null) scaler.MatchWidthOrHeight = 1f;
        }
        InitUIType();
    }

    /// <summary>How many panels are open (registered under an identity).</summary>
    public int OpenCount => m_UIOpening.Count;

    /// <summary>How many closed panels of <paramref name="uiPath"/> are kept hidden for reuse.</summary>
    public int KeptCount(string uiPath) => m_UIClose.TryGetValue(uiPath, out var list) ? list.Count : 0;

    /// <summary>Whether an asynchronous load of <paramref name="uiPath"/> is in flight.</summary>
    public bool IsLoading(string uiPath) => __loadStateDic.ContainsKey(uiPath);

    /// <summary>The open panel registered under <paramref name="guid"/>, or null.</summary>
    public UIBase? GetUIByGUID(long guid) => m_UIOpening.TryGetValue(guid, out var ui) && ui ? ui : null;

    /// <summary>The root transform of layer <paramref name="type"/>, or null for a layer without one.</summary>
    public Transform? GetUIParent(UIType type) => m_UIParentCache.TryGetValue(type, out var t) ? t : null;

    /// <summary>The next panel identity: 1 first; after the largest 64-bit value − 1 it restarts at 0.</summary>
    public long GetNextGUID()
    {
        long next = m_nextGUID + 1;
        if (next == long.MaxValue) next = 0;
        m_nextGUID = next;
        return next;
    }

    /// <summary>
    /// Opens the panel at <paramref name="uiPath"/> now: the open one when <paramref name="onlyOne"/>,
    /// else a kept one, else a new instance. Null (and nothing registered) when no panel can be made.
    /// </summary>
    public GameObject? CreateUIByPath(string uiPath, bool onlyOne = false)
    {
        if (string.IsNullOrEmpty(uiPath))
        {
            Log.Error("UIMgr: empty panel path");
            return null;
        }
        if (__JudgeCacheAndShow(uiPath, onlyOne, out var shown)) return shown!.GameObject;
        return OpenLoaded(assets.Load<GameObject>(uiPath), uiPath);
    }

    /// <summary>As <see cref="CreateUIByPath(string, bool)"/>, returning the panel component if it is a <typeparamref name="T"/>, else null.</summary>
    public T? CreateUIByPath<T>(string uiPath, bool onlyOne = false) where T : UIBase
    {
        var go = CreateUIByPath(uiPath, onlyOne);
        return go is null ? null : go.GetComponent<UIBase>() as T;
    }

    /// <summary>
    /// Opens the panel at <paramref name="uiPath"/>, loading its template asynchronously when needed.
    /// <paramref name="act"/> gets the panel's object (at once when an open or kept panel serves);
    /// requests made while a path loads share that load and are answered in request order.
    /// <paramref name="act"/> gets null when no panel could be made.
    /// </summary>
    public void CreateUIByPathAsync(string uiPath, Action<GameObject?>? act, bool onlyOne = false)
        => CreateUIByPathAsyncEx(uiPath, act, onlyOne);

    /// <summary>As <see cref="CreateUIByPathAsync(string, Action{GameObject}, bool)"/>, handing over the panel component if it is a <typeparamref name="T"/>, else null.</summary>
    public void CreateUIByPathAsync<T>(string uiPath, Action<T?>? act, bool onlyOne = false) where T : UIBase
    {
        var wrapper = new DeliverOnce<T>(act);
        CreateUIByPathAsyncEx(uiPath, wrapper.Invoke, onlyOne);
    }

    /// <summary>
    /// Makes <paramref name="uiRect"/> the last child of <paramref name="parent"/> at scale 1 and the origin;
    /// with <paramref name="matchParent"/> its offsets are zeroed so it fills its anchors.
    /// </summary>
    public void SetUIParent(RectTransform uiRect, Transform parent, bool matchParent)
    {
        uiRect.SetParent(parent, false);
        uiRect.SetAsLastSibling();
        uiRect.LocalScale = Vector3.One;
        if (matchParent)
        {
            uiRect.OffsetMin = Vector2.Zero;
            uiRect.OffsetMax = Vector2.Zero;
        }
        uiRect.AnchoredPosition3D = Vector3.Zero;
    }

    /// <summary>The first open, live panel created from <paramref name="uiPath"/> (ordinal match), or null.</summary>
    public UIBase? GetUIByPath(string uiPath)
    {
        foreach (var ui in m_UIOpening.Values)
            if (ui && string.Equals(ui.UIPath, uiPath, StringComparison.Ordinal)) return ui;
        return null;
    }

    /// <summary>
    /// Closes the open panel <paramref name="uiGUID"/>: its <see cref="UIBase.OnClose"/> runs, then it is
    /// destroyed (close type 0, or <paramref name="force"/>) or hidden and kept (close type 1).
    /// An identity that is not open changes nothing; a panel destroyed elsewhere is only forgotten.
    /// </summary>
    public void Close(long uiGUID, bool force)
    {
        if (!m_UIOpening.Remove(uiGUID, out var ui) || !ui || !ui.GameObject) return;
        // Unregistered before OnClose, so a panel that closes itself from there is not closed twice;
        // a faulty OnClose is logged and the panel still goes away (or is kept) as its type says.
        try { ui.OnClose(); }
        catch (Exception e) { Log.Exception(e); }
        if (force || ui.CloseType == 0)
        {
            EngineObject.Destroy(ui.GameObject);
        }
        else if (ui.CloseType == 1)
        {
            ui.GameObject.SetActive(false);
            string path = ui.UIPath ?? "";
            if (!m_UIClose.TryGetValue(path, out var kept)) m_UIClose[path] = kept = new List<UIBase>();
            kept.Add(ui);
        }
    }

    /// <summary>Closes every open panel (see <see cref="Close"/>); kept panels stay kept.</summary>
    public void CloseAll(bool force)
    {
        var ids = new List<long>(m_UIOpening.Count);
        foreach (var id in m_UIOpening.Keys) ids.Add(id);
        foreach (var id in ids) Close(id, force);
    }

    private void InitUIType()
    {
        var main = CanvasTrans!.Find("Main");
        if (main is null)
        {
            Log.Warning("UIMgr: \"Canvas\" has no child \"Main\"; creating it");
            main = MakeLayerRoot("Main", CanvasTrans, 0f);
        }
        for (int i = 0; i < Layers.Length; i++)
        {
            var type = Layers[i];
            var layerRoot = MakeLayerRoot(type.ToString(), main, 200f - 100f * i);
            m_UIParentCache[type] = layerRoot;
            int value = (int)type;
            if (value >= 2)
            {
                var canvas = layerRoot.GameObject.AddComponent<Canvas>();
                canvas.OverrideSorting = true;
                canvas.SortingOrder = value == 2 ? 0 : value;
                layerRoot.GameObject.AddComponent<GraphicRaycaster>();
            }
        }
    }

    private static RectTransform MakeLayerRoot(string name, Transform parent, float depth)
    {
        var go = GameObject.CreateUI(name, parent);
        go.Layer = UILayer;
        var rect = go.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        rect.LocalScale = Vector3.One;
        rect.AnchoredPosition3D = new Vector3(0f, 0f, depth);
        return rect;
    }

    private void CreateUIByPathAsyncEx(string uiPath, Action<GameObject?>? act, bool onlyOne)
    {
        if (string.IsNullOrEmpty(uiPath))
        {
            Log.Error("UIMgr: empty panel path");
            act?.Invoke(null);
            return;
        }
        if (__JudgeCacheAndShow(uiPath, onlyOne, out var shown))
        {
            act?.Invoke(shown!.GameObject);
            return;
        }
        __AddloadAction(uiPath, act);
        if (__loadStateDic.ContainsKey(uiPath)) return;

        __loadStateDic[uiPath] = true;
        var handle = assets.LoadAsync<GameObject>(uiPath);
        handle.AddListener(done => OnTemplateLoaded(done, uiPath));
    }

    private void OnTemplateLoaded(AssetHandle handle, string uiPath)
    {
        var instance = OpenLoaded(handle, uiPath);
        // Cleared even on failure, so a later request can try again; the waiting list is taken
        // out before it runs, so a callback that asks for this path again starts a load of its own.
        __loadStateDic.Remove(uiPath);
        if (!__loadActionDic.Remove(uiPath, out var waiting)) return;
        // In request order; one failing callback does not keep the panel from the others.
        foreach (var d in waiting.GetInvocationList())
        {
            try { ((Action<GameObject?>)d)(instance); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Opens a panel from a finished template load; without a template, one error line and the handle is let go.</summary>
    private GameObject? OpenLoaded(AssetHandle handle, string uiPath)
    {
        if (handle.Asset is GameObject template) return Open(template, handle, uiPath);
        Log.Error("UIMgr: no panel template at \"" + uiPath + "\"");
        handle.Release();
        return null;
    }

    private GameObject? Open(GameObject template, AssetHandle handle, string uiPath)
    {
        var layer = template.GetComponent<UIBase>()?.UIType ?? UIType.WindowUI;
        if (!m_UIParentCache.TryGetValue(layer, out var layerRoot))
        {
            Log.Error("UIMgr: panel \"" + uiPath + "\" asks for layer " + (int)layer + ", which has no root");
            handle.Release();
            return null;
        }
        var instance = EngineObject.Instantiate(template, layerRoot);
        var ui = HandleUI(instance, handle);
        ui.UIPath = uiPath;
        return instance;
    }

    private void __AddloadAction(string path, Action<GameObject?>? act)
    {
        if (act is null) return;
        __loadActionDic[path] = __loadActionDic.TryGetValue(path, out var existing) ? existing + act : act;
    }

    private bool __JudgeCacheAndShow(string uiPath, bool onlyOne, out UIBase? ui)
    {
        ui = null;
        if (onlyOne)
        {
            ui = GetUIByPath(uiPath);
            if (ui is not null)
            {
                ui.GameObject.SetActive(true);
                return true;
            }
        }
        if (m_UIClose.TryGetValue(uiPath, out var kept))
        {
            // Panels destroyed while kept (by a scene change, say) are dropped, not reused.
            while (kept.Count > 0)
            {
                var last = kept[^1];
                kept.RemoveAt(kept.Count - 1);
                if (!last || !last.GameObject) continue;
                ui = HandleUI(last.GameObject, null);
                ui.GameObject.SetActive(true);
                return true;
            }
        }
        return false;
    }

    private UIBase HandleUI(GameObject obj, AssetHandle? handle)
    {
        if (handle is not null) assets.ReleaseWith(handle, obj);
        var ui = obj.GetComponent<UIBase>() ?? obj.AddComponent<UIBase>();
        var rect = obj.RectTransform ?? (RectTransform)obj.AddComponent(typeof(RectTransform));
        SetUIParent(rect, m_UIParentCache[ui.UIType], true);
        ui.GUID = GetNextGUID();
        m_UIOpening[ui.GUID] = ui;
        ui.Init(this);
        return ui;
    }

    // Hands the panel over at most once, as the typed request's callback.
    private sealed class DeliverOnce<T> where T : UIBase
    {
        private Action<T?>? act;

        public DeliverOnce(Action<T?>? act) => this.act = act;

        public void Invoke(GameObject? go)
        {
            var pending = act;
            act = null;
            pending?.Invoke(go is null ? null : go.GetComponent<UIBase>() as T);
        }
    }
}
