using Ashgrove.Engine;
using Ashgrove.Engine.Tweening;
using Ashgrove.Lua;
using Ashgrove.Shell.Audio;
using Ashgrove.Shell.Battle;
using Ashgrove.Shell.Platform;
using Ashgrove.Shell.Privacy;
using Ashgrove.Shell.Publisher;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Script.Engine;
using Ashgrove.Shell.Script.Library;
using Ashgrove.Shell.Shell;
using Ashgrove.Shell.UI;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Script;

/// <summary>
/// The registration lists, each a fixed array of registration functions (one per class) that the
/// runtime calls once at start in list order. Making a class visible to scripts is one line here
/// and one registration file beside the class.
/// </summary>
public static class LuaBinder
{
    /// <summary>The shell's own classes and the library classes scripts use directly.</summary>
    public static readonly IReadOnlyList<Action<LuaState>> BindCustom =
    [
        LuaBridgeBaseLua.Register,
        LuaBridgeDragableLua.Register,
        LuaBridgeApplicationLua.Register,
        lua => lua.Enum<LuaBridgeType>("LuaBridgeType"),
        lua => lua.Enum<LuaBridgeFunc>("LuaBridgeFunc"),
        ReferObjectsLua.Register,
        ChannelDefinesLua.Register,
        PhoneUtilityLua.Register,
        NativeExtensionBaseLua.Register,
        NativeExtensionLua.Register,
        GameSDKLua.Register,
        SDKAccountLua.Register,
        SDKLoginLua.Register,
        LoginResultDataLua.Register,
        VelmoraSDK_SignInWithAppleLua.Register,
        RewardAdLua.Register,
        GamePrefsLua.Register,
        GUtilityLua.Register,
        UpdaterLua.Register,
        UpdaterHanderLua.Register,
        DateTimeLua.Register,
        ListIntLua.Register,
        StringLua.Register,
        lua => lua.Enum<LoopType>("LoopType"),
        lua => lua.Enum<Ease>("Ease"),
        lua => lua.Enum<RotateMode>("RotateMode"),
        TweenLua.Register,
        TweenerLua.Register,
        SequenceLua.Register,
        TweensLua.Register,
        FloatTweenerLua.Register,
        Vector3TweenerLua.Register,
        PathTweenerLua.Register,
        ColorTweenerLua.Register,
        Vector2TweenerLua.Register,
        QuaternionTweenerLua.Register,
        SkeletonAnimationLua.Register,
        AnimationStateLua.Register,
        SkeletonGraphicLua.Register,
        IAnimationStateComponentLua.Register,
        TrackEntryLua.Register,
        AudioManagerLua.Register,
        EntityMovementLua.Register,
        TowerGunsightLua.Register,
        MapDataLua.Register,
        AudioConfigLua.Register,
        CameraShakeLua.Register,
        RotationObjectLua.Register,
        EffectManagerLua.Register,
        EffectLua.Register,
        BulletLua.Register,
        BulletPropertyLua.Register,
        BulletConfigLua.Register,
        EffectConfigLua.Register,
        SkeletonConfigLua.Register,
        ScrollPoolLua.Register,
        VerticalScrollPoolLua.Register,
        HorizontalScrollPoolLua.Register,
        GridScrollPoolLua.Register,
        UILocalizeLua.Register,
        TextProLua.Register,
        SunpathPIPLua.Register,
    ];

    /// <summary>The engine's UI classes; the engine list repeats them.</summary>
    public static readonly IReadOnlyList<Action<LuaState>> BindEngineUI =
    [
        UIBehaviourLua.Register,
        EventSystemLua.Register,
        EventTriggerLua.Register,
        BaseEventDataLua.Register,
        PointerEventDataLua.Register,
        SelectableLua.Register,
        ButtonLua.Register,
        InputFieldLua.Register,
        ScrollRectLua.Register,
        SliderLua.Register,
        ToggleLua.Register,
        ToggleGroupLua.Register,
        DropdownLua.Register,
        ScrollbarLua.Register,
        BaseMeshEffectLua.Register,
        ShadowLua.Register,
        OutlineLua.Register,
        GraphicLua.Register,
        GraphicRaycasterLua.Register,
        MaskableGraphicLua.Register,
        ImageLua.Register,
        RawImageLua.Register,
        MaskLua.Register,
        TextLua.Register,
        AspectRatioFitterLua.Register,
        CanvasScalerLua.Register,
        LayoutGroupLua.Register,
        GridLayoutGroupLua.Register,
        HorizontalOrVerticalLayoutGroupLua.Register,
        HorizontalLayoutGroupLua.Register,
        VerticalLayoutGroupLua.Register,
        LayoutElementLua.Register,
    ];

    /// <summary>The engine's general classes, then the UI list again.</summary>
    public static readonly IReadOnlyList<Action<LuaState>> BindEngine =
    [
        ApplicationLua.Register,
        lua => lua.Enum<RuntimePlatform>("RuntimePlatform"),
        SystemLanguageLua.Register,
        ScreenLua.Register,
        QualitySettingsLua.Register,
        SystemInfoLua.Register,
        TimeLua.Register,
        InputLua.Register,
        lua => lua.Enum<KeyCode>("KeyCode"),
        DebugLua.Register,
        PrintLua.Register,
        ObjectLua.Register,
        ComponentLua.Register,
        BehaviourLua.Register,
        MonoBehaviourLua.Register,
        GameObjectLua.Register,
        TransformLua.Register,
        SceneManagerLua.Register,
        SceneLua.Register,
        ResourcesLua.Register,
        ColorLua.Register,
        VectorsLua.Register,
        QuaternionLua.Register,
        RectLua.Register,
        MathfLua.Register,
        WaitForSecondsLua.Register,
        WaitForSecondsRealtimeLua.Register,
        RectTransformLua.Register,
        RectTransformUtilityLua.Register,
        CameraLua.Register,
        RendererLua.Register,
        LineRendererLua.Register,
        SpriteRendererLua.Register,
        SpriteLua.Register,
        ShaderLua.Register,
        MaterialLua.Register,
        ColorUtilityLua.Register,
        FontLua.Register,
        TextAnchorLua.Register,
        CanvasLua.Register,
        CanvasGroupLua.Register,
        CanvasRendererLua.Register,
        Matrix4x4Lua.Register,
        AnimatorLua.Register,
        AnimationLua.Register,
        UIEventBaseLua.Register,
        UIEventLua.Register,
        EventLua.Register,
        WebRequestLua.Register,
        WebFormLua.Register,
        UploadHandlerLua.Register,
        UploadHandlerRawLua.Register,
        UploadHandlerFileLua.Register,
        RayLua.Register,
        BoundsLua.Register,
        ColliderLua.Register,
        PhysicsLua.Register,
        AudioListenerLua.Register,
        AudioSourceLua.Register,
        ParticleSystemLua.Register,
        LuaDelegateAdapters.Register,
        LuaShapeAdapters.Register,
        TweenDelegatesLua.Register,
        .. BindEngineUI,
        // The loading facade names engine asset classes, so it comes after them.
        XResLua.Register,
    ];

    /// <summary>Advertising classes of the engine: none in this edition.</summary>
    public static readonly IReadOnlyList<Action<LuaState>> BindEngineAd = [];

    /// <summary>Every registration function, lists in order.</summary>
    public static IEnumerable<Action<LuaState>> All() => BindCustom.Concat(BindEngine).Concat(BindEngineUI).Concat(BindEngineAd);
}
