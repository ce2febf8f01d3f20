/*
 * Shows a posed skeleton as a tree of scene objects. Initialize throws away the earlier tree,
 * creates the Skeleton and AnimationState, has Build make the objects, and shows the first pose;
 * Update then advances the state, applies it to the Skeleton, and lets Sync copy the local poses
 * across. The object tree mirrors the bone hierarchy, so local values are enough and the
 * skeleton's own world matrices are not used here. The Skeleton, the state and both object arrays
 * belong together and are replaced as a set.
 */
using System.Numerics;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.Skeleton;

/// <summary>
/// Plays a skeleton in the scene. It builds the bones as child objects (under one hidden,
/// unsaved container) with a sprite renderer per slot, sorted by draw order from
/// <see cref="sortingOrder"/>, and poses them every frame from its <see cref="AnimationState"/>.
/// Bone positions are document pixels over the data's pixels per unit.
/// </summary>
public sealed class SkeletonAnimation : Behaviour, IAnimationStateComponent
{
    /// <summary>Name of the container object the bones are built under.</summary>
    public const string ContainerName = "[Skeleton]";

    [SerializeField] private SkeletonData? m_SkeletonData;
    [SerializeField] private string m_AnimationName = "";
    [SerializeField] private bool m_Loop = true;
    [SerializeField] private float m_TimeScale = 1f;
    [SerializeField] private bool m_UnscaledTime;
    [SerializeField] private int m_SortingOrder;
    [SerializeField] private string m_SortingLayerName = "Default";

    /// <summary>
    /// Entry i belongs to Skeleton.bones[i], and slotRenderers[i] to Skeleton.slots[i]; the lookups
    /// and Sync rely on these matching indices.
    /// </summary>
    [NonSerialized] private Transform[] boneTransforms = [];
    [NonSerialized] private SpriteRenderer[] slotRenderers = [];

    public SkeletonData? skeletonData
    {
        get => m_SkeletonData;
        set
        {
            if (ReferenceEquals(m_SkeletonData, value)) return;
            m_SkeletonData = value;
            // Before the component has awoken the data is only stored; Awake builds from it later.
            if (awoken) Initialize(true);
        }
    }

    /// <summary>The animation started on track 0 when the skeleton is built; empty for none.</summary>
    public string animationName
    {
        get => m_AnimationName;
        // Read only when the skeleton is built, so a change here does not switch an animation that
        // is already playing. The same goes for loop.
        set => m_AnimationName = value ?? "";
    }

    public bool loop
    {
        get => m_Loop;
        set => m_Loop = value;
    }

    public float timeScale
    {
        get => m_TimeScale;
        set => m_TimeScale = value;
    }

    /// <summary>True plays on the unscaled clock.</summary>
    public bool unscaledTime
    {
        get => m_UnscaledTime;
        set => m_UnscaledTime = value;
    }

    public int sortingOrder
    {
        get => m_SortingOrder;
        set
        {
            m_SortingOrder = value;
            // Slots take consecutive orders from the base in draw order: a base of 5 with three
            // slots gives 5, 6 and 7. Components whose ranges overlap on one layer share order
            // values.
            for (int i = 0; i < slotRenderers.Length; i++) slotRenderers[i].sortingOrder = value + i;
        }
    }

    public string sortingLayerName
    {
        get => m_SortingLayerName;
        set
        {
            m_SortingLayerName = value ?? "Default";
            foreach (var r in slotRenderers) r.sortingLayerName = m_SortingLayerName;
        }
    }

    public Skeleton? Skeleton { get; private set; }

    public AnimationState? AnimationState { get; private set; }

    public bool valid => Skeleton != null;

    /// <summary>The object a bone was built as; null for an unknown bone.</summary>
    public Transform? FindBoneTransform(string boneName)
    {
        if (Skeleton == null) return null;
        for (int i = 0; i < Skeleton.bones.Length; i++)
        {
            if (Skeleton.bones[i].name == boneName) return boneTransforms[i];
        }
        return null;
    }

    public SpriteRenderer? FindSlotRenderer(string slotName)
    {
        if (Skeleton == null) return null;
        for (int i = 0; i < Skeleton.slots.Length; i++)
        {
            if (Skeleton.slots[i].name == slotName) return slotRenderers[i];
        }
        return null;
    }

    protected internal override void Awake() => Initialize(false);

    /// <summary>Builds the bones, slots and state from <see cref="skeletonData"/>; <paramref name="overwrite"/> rebuilds a built one.</summary>
    public void Initialize(bool overwrite)
    {
        // Makes the Awake call harmless when AddToGameObject or other code has already built the
        // skeleton.
        if (Skeleton != null && !overwrite) return;
        // The container is found by name, so the old one has to go before Build adds another with
        // the same name.
        var old = transform.Find(ContainerName);
        if (old != null) DestroyImmediate(old.gameObject);
        // Cleared before the data check, so that missing or destroyed data leaves an empty
        // component instead of references to the removed objects.
        boneTransforms = [];
        slotRenderers = [];
        Skeleton = null;
        AnimationState = null;
        if (m_SkeletonData is null || m_SkeletonData.IsDestroyed) return;

        Skeleton = new Skeleton(m_SkeletonData);
        AnimationState = new AnimationState(m_SkeletonData);
        Build();
        if (!string.IsNullOrEmpty(m_AnimationName)) AnimationState.SetAnimation(0, m_AnimationName, m_Loop);
        // Applied and synced at once, so the new objects show their pose without waiting for the
        // next Update.
        AnimationState.Apply(Skeleton);
        Sync();
    }

    private void Build()
    {
        var skeleton = Skeleton!;
        var container = new GameObject(ContainerName) { hideFlags = HideFlags.DontSave };
        container.transform.SetParent(transform, false);
        boneTransforms = new Transform[skeleton.bones.Length];
        for (int i = 0; i < skeleton.bones.Length; i++)
        {
            var bone = skeleton.bones[i];
            var go = new GameObject(bone.name) { hideFlags = HideFlags.DontSave };
            // Parents come before children in the bone list, so the parent's transform is already
            // stored. The root bone hangs from the container.
            go.transform.SetParent(bone.parent == null ? container.transform : boneTransforms[bone.parent.data.index], false);
            boneTransforms[i] = go.transform;
        }
        slotRenderers = new SpriteRenderer[skeleton.slots.Length];
        for (int i = 0; i < skeleton.slots.Length; i++)
        {
            var slot = skeleton.slots[i];
            var go = new GameObject(slot.name) { hideFlags = HideFlags.DontSave };
            // Slot objects sit under their bone and follow it, which is why Sync sets no transform
            // on them.
            go.transform.SetParent(boneTransforms[slot.bone.data.index], false);
            var r = go.AddComponent<SpriteRenderer>();
            r.sortingOrder = m_SortingOrder + i;
            r.sortingLayerName = m_SortingLayerName;
            slotRenderers[i] = r;
        }
    }

    protected internal override void Update()
    {
        if (AnimationState == null || Skeleton == null) return;
        // The time scale multiplies whichever clock is chosen; a scale of 0 holds the animation
        // still while the pose is still applied each frame.
        float dt = (m_UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * m_TimeScale;
        AnimationState.Update(dt);
        // Both properties are read again because Initialize may run while the state updates,
        // leaving them null or pointing at a new skeleton; the calls below then use the current
        // pair.
        if (Skeleton == null || AnimationState == null) return;
        AnimationState.Apply(Skeleton);
        Sync();
    }

    /// <summary>Copies the pose onto the bone objects and slot renderers.</summary>
    private void Sync()
    {
        var skeleton = Skeleton!;
        // Only positions are divided: a bone 50 pixels from its parent at 100 pixels per unit sits
        // 0.5 units away. Rotation and scale carry over unchanged.
        float ppu = skeleton.data.pixelsPerUnit;
        for (int i = 0; i < boneTransforms.Length; i++)
        {
            var b = skeleton.bones[i];
            var t = boneTransforms[i];
            // A bone or slot object can be destroyed separately from this component; it is skipped
            // and the others keep moving.
            if (t.IsDestroyed) continue;
            t.SetLocalPositionAndRotation(new Vector3(b.x / ppu, b.y / ppu, 0f), MathEx.Euler(0f, 0f, b.rotation));
            t.localScale = new Vector3(b.scaleX, b.scaleY, 1f);
        }
        for (int i = 0; i < slotRenderers.Length; i++)
        {
            var s = skeleton.slots[i];
            var r = slotRenderers[i];
            if (r.IsDestroyed) continue;
            r.sprite = s.sprite;
            r.color = s.color;
            // A slot without a sprite has its renderer switched off, and switched on again once
            // the pose gives it one.
            r.enabled = s.sprite is not null;
        }
    }

    protected internal override void OnDestroy()
    {
        AnimationState?.ClearTracks();
    }

    /// <summary>Adds a skeleton animation for <paramref name="data"/> to <paramref name="go"/>, built at once.</summary>
    public static SkeletonAnimation AddToGameObject(GameObject go, SkeletonData data, string animationName = "", bool loop = true)
    {
        ArgumentNullException.ThrowIfNull(go);
        var sa = go.AddComponent<SkeletonAnimation>();
        // Name and loop are set before the data, because assigning the data may build the skeleton
        // and start the animation straight away.
        sa.m_AnimationName = animationName ?? "";
        sa.m_Loop = loop;
        sa.skeletonData = data;
        // Covers an object that has not awoken, where the setter only stores the data. A later
        // Awake finds the skeleton built and leaves it alone.
        if (sa.Skeleton == null) sa.Initialize(true);
        return sa;
    }
}
