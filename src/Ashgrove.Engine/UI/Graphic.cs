using System.Numerics;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.UI;

/// <summary>
/// Something the canvas draws: a mesh in the rectangle's local coordinates, a colour, a material
/// and a texture. The mesh is rebuilt before drawing when it was marked dirty or the rectangle's
/// size changed; mesh modifiers on the same object may change it after it was built.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private static Material? defaultUI;
    private static readonly VertexHelper SharedHelper = new();

    [SerializeField] protected Material? m_Material;
    [SerializeField] private Color m_Color = Color.white;
    [SerializeField] private bool m_RaycastTarget = true;

    [NonSerialized] private bool verticesDirty = true;
    [NonSerialized] private bool materialDirty = true;
    [NonSerialized] private Rect lastRect;
    [NonSerialized] private Material? cachedMaterial;
    [NonSerialized] private CanvasRenderer? renderer;
    [NonSerialized] private Canvas? cachedCanvas;
    [NonSerialized] private bool canvasKnown;
    [NonSerialized] internal readonly List<UIVertex> meshVertices = new();
    [NonSerialized] internal readonly List<int> meshIndices = new();
    [NonSerialized] private Color fadeFrom;
    [NonSerialized] private Color fadeTo;
    [NonSerialized] private float fadeStart;
    [NonSerialized] private float fadeDuration = -1;
    [NonSerialized] private bool fadeUnscaled;

    /// <summary>The material graphics draw with unless they are given one.</summary>
    public static Material defaultGraphicMaterial => defaultUI ??= new Material(Shader.Find("UI/Default")!) { name = "Default UI Material" };

    public virtual Color color
    {
        get => m_Color;
        set
        {
            if (m_Color == value) return;
            m_Color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether pointer ray casts can hit this graphic.</summary>
    public virtual bool raycastTarget
    {
        get => m_RaycastTarget;
        set => m_RaycastTarget = value;
    }

    public virtual Material defaultMaterial => defaultGraphicMaterial;

    public virtual Material material
    {
        get => m_Material ?? defaultMaterial;
        set
        {
            if (ReferenceEquals(m_Material, value)) return;
            m_Material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material after every material modifier on this object had its say.</summary>
    public virtual Material materialForRendering
    {
        get
        {
            var m = material;
            foreach (var c in gameObject.components)
            {
                if (c is IMaterialModifier mod && c is Behaviour b && b.isActiveAndEnabled && !c.IsDestroyed) m = mod.GetModifiedMaterial(m);
            }
            return m;
        }
    }

    /// <summary>The texture the mesh samples; null draws untextured (white).</summary>
    public virtual Texture? mainTexture => null;

    public CanvasRenderer canvasRenderer
    {
        get
        {
            if (renderer is null || renderer.IsDestroyed) renderer = GetComponent<CanvasRenderer>() ?? gameObject.AddComponent<CanvasRenderer>();
            return renderer;
        }
    }

    public Canvas? canvas
    {
        get
        {
            if (!canvasKnown || (cachedCanvas is not null && cachedCanvas.IsDestroyed))
            {
                cachedCanvas = GetComponentInParent<Canvas>();
                canvasKnown = true;
            }
            return cachedCanvas;
        }
    }

    /// <summary>Position in the draw order of its canvas in the last frame drawn; -1 when not drawn.</summary>
    public int depth { get; internal set; } = -1;

    public new RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Reads and writes in the graphic's shared mesh builder; for advanced graphics.</summary>
    protected static VertexHelper s_VertexHelper => SharedHelper;

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
        _ = canvasRenderer;
    }

    protected internal override void OnEnable()
    {
        canvasKnown = false;
        SetAllDirty();
    }

    protected internal override void OnDisable()
    {
        UISystem.MarkChanged();
        depth = -1;
    }

    protected internal override void OnDestroy() => OnDisable();

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetLayoutDirty() => UISystem.MarkChanged();

    public virtual void SetVerticesDirty()
    {
        verticesDirty = true;
        UISystem.MarkChanged();
    }

    public virtual void SetMaterialDirty()
    {
        materialDirty = true;
        UISystem.MarkChanged();
    }

    internal void ParentChanged()
    {
        canvasKnown = false;
        SetMaterialDirty();
    }

    /// <summary>Builds the mesh now if it is dirty or the rectangle changed size.</summary>
    public void Rebuild()
    {
        if (transform is not RectTransform rt) return;
        var r = rt.rect;
        if (!verticesDirty && r == lastRect && !GeometryStale()) return;
        verticesDirty = false;
        lastRect = r;
        UpdateGeometry();
    }

    /// <summary>Graphics whose mesh depends on more than the rectangle (text and its scale) say so here.</summary>
    protected virtual bool GeometryStale() => false;

    protected virtual void UpdateGeometry()
    {
        var vh = SharedHelper;
        vh.Clear();
        OnPopulateMesh(vh);
        foreach (var c in gameObject.components)
        {
            if (c is IMeshModifier mod && c is Behaviour b && b.isActiveAndEnabled && !c.IsDestroyed)
            {
                try
                {
                    mod.ModifyMesh(vh);
                }
                catch (Exception e)
                {
                    EngineLoop.Caught(CaughtErrorKind.Component, e);
                }
            }
        }
        meshVertices.Clear();
        meshVertices.AddRange(vh.Vertices);
        meshIndices.Clear();
        meshIndices.AddRange(vh.Indices);
        vh.Clear();
    }

    /// <summary>Fills <paramref name="vh"/> with this graphic's mesh; by default a quad over the rectangle in the colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        Color32 c = color;
        vh.Clear();
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0), c, new Vector2(0, 0));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0), c, new Vector2(0, 1));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0), c, new Vector2(1, 1));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0), c, new Vector2(1, 0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    internal Material RenderMaterial()
    {
        if (materialDirty || cachedMaterial is null)
        {
            materialDirty = false;
            cachedMaterial = materialForRendering;
        }
        return cachedMaterial;
    }

    /// <summary>
    /// Whether a hit at <paramref name="sp"/> counts: every ray-cast filter on this object and its
    /// ancestors (masks, canvas groups, custom filters) must accept it, up to a canvas that sorts on its own.
    /// </summary>
    public virtual bool Raycast(Vector2 sp, Camera? eventCamera)
    {
        if (!isActiveAndEnabled) return false;
        bool ignoreParentGroups = false;
        for (var t = transform; t != null;)
        {
            bool continueTraversal = true;
            foreach (var c in t.gameObject.components)
            {
                if (c.IsDestroyed) continue;
                if (c is Canvas cv && cv.overrideSorting && cv.enabled) continueTraversal = false;
                if (c is not ICanvasRaycastFilter filter) continue;
                if (c is CanvasGroup group)
                {
                    if (!group.enabled || ignoreParentGroups) continue;
                    if (group.ignoreParentGroups) ignoreParentGroups = true;
                    if (!filter.IsRaycastLocationValid(sp, eventCamera)) return false;
                    continue;
                }
                if (!filter.IsRaycastLocationValid(sp, eventCamera)) return false;
            }
            t = continueTraversal ? t.parent : null;
        }
        return true;
    }

    /// <summary>Tints the drawn colour towards <paramref name="targetColor"/> over <paramref name="duration"/> seconds.</summary>
    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var current = canvasRenderer.GetColor();
        if (!useAlpha) targetColor.a = current.a;
        StartFade(current, targetColor, duration, ignoreTimeScale);
    }

    public virtual void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var current = canvasRenderer.GetColor();
        var target = current;
        target.a = alpha;
        StartFade(current, target, duration, ignoreTimeScale);
    }

    private void StartFade(Color from, Color to, float duration, bool unscaled)
    {
        if (duration <= 0)
        {
            canvasRenderer.SetColor(to);
            fadeDuration = -1;
            return;
        }
        fadeFrom = from;
        fadeTo = to;
        fadeUnscaled = unscaled;
        fadeStart = unscaled ? Time.unscaledTime : Time.time;
        fadeDuration = duration;
    }

    internal void StepFade()
    {
        if (fadeDuration < 0) return;
        float now = fadeUnscaled ? Time.unscaledTime : Time.time;
        float t = (now - fadeStart) / fadeDuration;
        canvasRenderer.SetColor(Color.Lerp(fadeFrom, fadeTo, t));
        if (t >= 1) fadeDuration = -1;
    }

    /// <summary>Sizes the rectangle to the natural size of what the graphic shows (nothing by default).</summary>
    public virtual void SetNativeSize()
    {
    }
}
