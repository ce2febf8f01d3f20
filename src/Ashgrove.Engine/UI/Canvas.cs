using System.Numerics;

namespace Ashgrove.Engine.UI;

/// <summary>
/// A screen-space overlay canvas: its rectangle covers the screen (in UI units of
/// 1 / <see cref="scaleFactor"/> pixels) and world coordinates below it are screen pixels,
/// origin bottom-left. Canvases draw in <see cref="sortingOrder"/> order, higher on top.
/// A nested canvas draws with its parent unless it overrides sorting.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    [SerializeField] private int m_SortingOrder;
    [SerializeField] private bool m_OverrideSorting;
    [SerializeField] private float m_ScaleFactor = 1f;
    [SerializeField] private float m_ReferencePixelsPerUnit = 100f;

    [NonSerialized] internal readonly CanvasDrawList drawList = new();
    [NonSerialized] internal int registrationOrder;

    public int sortingOrder
    {
        get => m_SortingOrder;
        set
        {
            m_SortingOrder = value;
            UISystem.MarkChanged();
        }
    }

    public bool overrideSorting
    {
        get => m_OverrideSorting;
        set
        {
            m_OverrideSorting = value;
            UISystem.MarkChanged();
        }
    }

    /// <summary>Pixels per UI unit; a canvas scaler on the same object sets it.</summary>
    public float scaleFactor
    {
        get => m_ScaleFactor;
        set
        {
            float v = value > 0 ? value : 1f;
            if (v == m_ScaleFactor) return;
            m_ScaleFactor = v;
            FollowScreen();
        }
    }

    public float referencePixelsPerUnit
    {
        get => m_ReferencePixelsPerUnit;
        set => m_ReferencePixelsPerUnit = value;
    }

    public bool isRootCanvas => ParentCanvas() is null;

    /// <summary>The outermost canvas this one belongs to.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas(); p is not null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>Whether this canvas has a draw list of its own (a root, or a nested canvas that overrides sorting).</summary>
    public bool sortsOnItsOwn => isRootCanvas || m_OverrideSorting;

    /// <summary>The sorting order this canvas's draw list uses.</summary>
    internal int EffectiveSortingOrder => isRootCanvas || m_OverrideSorting ? m_SortingOrder : rootCanvas.m_SortingOrder;

    public Rect pixelRect => new(0, 0, Screen.width, Screen.height);

    public RenderMode renderMode => RenderMode.ScreenSpaceOverlay;

    /// <summary>The draw list built for this canvas in the last frame (empty for a canvas that draws with its parent).</summary>
    public CanvasDrawList lastDrawList => drawList;

    /// <summary>Lays out and rebuilds every canvas now, as the frame does before drawing.</summary>
    public static void ForceUpdateCanvases() => UISystem.UpdateCanvases();

    private Canvas? ParentCanvas()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.isActiveAndEnabled) return c;
        }
        return null;
    }

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        UISystem.Register(this);
        FollowScreen();
        // Objects built from documents got their fields without placement updates.
        ((RectTransform)transform).ForceUpdateRectTransforms();
    }

    protected internal override void OnDisable()
    {
        UISystem.Unregister(this);
        drawList.Clear();
    }

    protected internal override void OnDestroy() => UISystem.Unregister(this);

    /// <summary>Places a root canvas over the screen at its scale; a nested canvas is laid out by its parent.</summary>
    internal void FollowScreen()
    {
        if (!isRootCanvas || transform is not RectTransform rt) return;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.isActiveAndEnabled) m_ScaleFactor = scaler.ComputeScaleFactor();
        float s = m_ScaleFactor;
        var screen = new Vector2(Screen.width, Screen.height);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = screen / s;
        var parentScale = rt.parent?.lossyScale ?? Vector3.One;
        var scale = new Vector3(s / NonZero(parentScale.X), s / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (rt.localScale != scale) rt.localScale = scale;
        if (rt.rotation != Quaternion.Identity) rt.rotation = Quaternion.Identity;
        var centre = new Vector3(screen / 2, 0);
        if (rt.position != centre) rt.position = centre;
    }

    private static float NonZero(float v) => v == 0 ? 1 : v;
}
