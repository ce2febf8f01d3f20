using System.Numerics;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Skeleton;

/// <summary>
/// Plays a skeleton in the UI: every frame it poses the skeleton from its
/// <see cref="AnimationState"/> and draws one quad per slot that shows a sprite, in draw order,
/// with the skeleton's origin at the rectangle's pivot and one document pixel per UI unit
/// (times <see cref="scale"/>). A graphic samples one texture, so the sprites of a skeleton drawn
/// here share one texture (an atlas); quads of sprites on another texture are left out.
/// </summary>
public sealed class SkeletonGraphic : MaskableGraphic, IAnimationStateComponent
{
    [SerializeField] private SkeletonData? m_SkeletonData;
    [SerializeField] private string m_StartingAnimation = "";
    [SerializeField] private bool m_StartingLoop = true;
    [SerializeField] private float m_TimeScale = 1f;
    [SerializeField] private bool m_UnscaledTime = true;
    [SerializeField] private float m_Scale = 1f;

    public SkeletonData? skeletonData
    {
        get => m_SkeletonData;
        set
        {
            if (ReferenceEquals(m_SkeletonData, value)) return;
            m_SkeletonData = value;
            if (awoken) Initialize(true);
        }
    }

    public string startingAnimation
    {
        get => m_StartingAnimation;
        set => m_StartingAnimation = value ?? "";
    }

    public bool startingLoop
    {
        get => m_StartingLoop;
        set => m_StartingLoop = value;
    }

    public float timeScale
    {
        get => m_TimeScale;
        set => m_TimeScale = value;
    }

    /// <summary>UI usually runs on the unscaled clock (menus play while the game is paused).</summary>
    public bool unscaledTime
    {
        get => m_UnscaledTime;
        set => m_UnscaledTime = value;
    }

    /// <summary>UI units per document pixel.</summary>
    public float scale
    {
        get => m_Scale;
        set
        {
            m_Scale = value;
            SetVerticesDirty();
        }
    }

    public Skeleton? Skeleton { get; private set; }

    public AnimationState? AnimationState { get; private set; }

    public override Texture? mainTexture
    {
        get
        {
            if (Skeleton == null) return null;
            foreach (var s in Skeleton.slots)
            {
                if (s.sprite is not null) return s.sprite.texture;
            }
            return null;
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        Initialize(false);
    }

    public void Initialize(bool overwrite)
    {
        if (Skeleton != null && !overwrite) return;
        Skeleton = null;
        AnimationState = null;
        if (m_SkeletonData is not null && !m_SkeletonData.IsDestroyed)
        {
            Skeleton = new Skeleton(m_SkeletonData);
            AnimationState = new AnimationState(m_SkeletonData);
            if (!string.IsNullOrEmpty(m_StartingAnimation)) AnimationState.SetAnimation(0, m_StartingAnimation, m_StartingLoop);
            AnimationState.Apply(Skeleton);
            Skeleton.UpdateWorld();
        }
        SetAllDirty();
    }

    protected internal override void Update()
    {
        if (AnimationState == null || Skeleton == null) return;
        float dt = (m_UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * m_TimeScale;
        AnimationState.Update(dt);
        if (Skeleton == null || AnimationState == null) return;
        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorld();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (Skeleton == null) return;
        var texture = mainTexture;
        Color tint = color;
        foreach (var slot in Skeleton.slots)
        {
            var sprite = slot.sprite;
            if (sprite is null || !ReferenceEquals(sprite.texture, texture)) continue;
            var bone = slot.bone;
            var r = sprite.rect;
            // The sprite's pixels around its pivot, in the bone's space.
            float x0 = -sprite.pivot.X * r.width;
            float y0 = -sprite.pivot.Y * r.height;
            float x1 = x0 + r.width;
            float y1 = y0 + r.height;
            var uv = sprite.uv;
            Color32 c = tint * slot.color;
            int start = vh.currentVertCount;
            vh.AddVert(Corner(bone, x0, y0), c, new Vector2(uv.xMin, uv.yMin));
            vh.AddVert(Corner(bone, x0, y1), c, new Vector2(uv.xMin, uv.yMax));
            vh.AddVert(Corner(bone, x1, y1), c, new Vector2(uv.xMax, uv.yMax));
            vh.AddVert(Corner(bone, x1, y0), c, new Vector2(uv.xMax, uv.yMin));
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start + 2, start + 3, start);
        }
    }

    private Vector3 Corner(Bone bone, float x, float y)
    {
        var p = bone.LocalToSkeleton(new Vector2(x, y)) * m_Scale;
        return new Vector3(p, 0f);
    }
}
