using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Tests.Script;

/// <summary>
/// The engine's registration lists against the classes the game's scripts are promised: 61
/// general classes and 45 UI classes, the UI ones registered by the UI list and repeated by the
/// engine list. Each list runs on a runtime of its own, one registration at a time, and the class
/// tables each registration adds to the script globals are written down.
/// </summary>
public class RegistrationListTests
{
    private static readonly string[] General =
    [
        // application and device
        "Application", "RuntimePlatform", "SystemLanguage", "Screen", "QualitySettings", "SystemInfo", "Time", "Input", "KeyCode", "Debug",
        // scene graph
        "Object", "Component", "Behaviour", "GameObject", "MonoBehaviour", "Transform", "RectTransform", "RectTransformUtility", "SceneManager", "Resources",
        // rendering
        "Camera", "Renderer", "LineRenderer", "SpriteRenderer", "Sprite", "Shader", "Material", "Color", "ColorUtility", "Font", "TextAnchor", "Canvas", "CanvasGroup", "CanvasRenderer",
        // mathematics
        "Matrix4x4", "Vector2", "Vector3", "Vector4", "Quaternion", "Rect", "Mathf",
        // animation: the legacy state is Animation.State, as the skeletal library's state holds AnimationState
        "Animation", "Animation.State", "Animator", "AnimatorStateInfo",
        // events and waits
        "UIEventBase", "UIEvent", "WaitForSeconds", "WaitForSecondsRealtime", "Event",
        // web requests
        "WebRequest", "WebRequestAsyncOperation", "WebForm", "DownloadHandler", "UploadHandler", "UploadHandlerRaw", "UploadHandlerFile",
        // physics
        "Collider", "Physics",
        // audio
        "AudioListener", "AudioSource",
    ];

    private static readonly string[] UI =
    [
        // event system
        "UIBehaviour", "EventSystem", "EventTrigger", "EventTrigger.TriggerEvent", "EventTrigger.Entry", "EventTriggerType", "BaseEventData", "PointerEventData",
        // controls and their events
        "Selectable", "Selectable.Transition", "Button", "Dropdown", "InputField", "Scrollbar", "ScrollRect", "Slider", "Toggle", "ToggleGroup",
        "Button.ButtonClickedEvent", "Dropdown.DropdownEvent", "InputField.EndEditEvent", "InputField.OnChangeEvent", "Scrollbar.ScrollEvent",
        "ScrollRect.ScrollRectEvent", "Slider.SliderEvent", "Toggle.ToggleEvent",
        // mesh effects
        "BaseMeshEffect", "Shadow", "Outline",
        // graphics
        "Graphic", "GraphicRaycaster", "MaskableGraphic", "Image", "RawImage", "Mask", "Text",
        // layout
        "AspectRatioFitter", "CanvasScaler", "LayoutGroup", "GridLayoutGroup", "GridLayoutGroup.Constraint", "HorizontalOrVerticalLayoutGroup",
        "HorizontalLayoutGroup", "VerticalLayoutGroup", "LayoutElement",
    ];

    /// <summary>
    /// Types registered alongside the classes because their members take or return them (values,
    /// enumerations, assets), and the loading facade, which needs the engine's asset classes
    /// before it. Types nested under a listed class belong to it and are not listed here.
    /// </summary>
    private static readonly string[] Supporting =
    [
        // values and enumerations of the listed classes' members
        "NetworkReachability", "CameraClearFlags", "RenderMode", "Space", "LoadSceneMode", "AsyncOperation", "Scene",
        "Ray", "RaycastHit", "Bounds", "EventType", "WrapMode",
        // assets and derived components that listed members hand out
        "AudioClip", "Texture", "Texture2D", "BoxCollider", "SphereCollider",
        // the effects' particles, which scripts stop and play
        "ParticleSystem", "ParticleSystemStopBehavior",
        // the shell's loading facade, registered after the engine asset classes it names
        "XRes",
    ];

    private static readonly string[] SupportingUI =
    [
        // values and enumerations of the UI classes' members
        "ColorBlock", "FontStyle", "HorizontalWrapMode", "VerticalWrapMode", "RectOffset",
    ];

    [Fact]
    public void TheTableCountsSixtyOneGeneralAndFortyFiveUIClasses()
    {
        Assert.Equal(61, General.Distinct().Count());
        Assert.Equal(45, UI.Distinct().Count());
        Assert.Empty(General.Intersect(UI));
        Assert.Empty(LuaBinder.BindEngineAd);
    }

    [Fact]
    public void TheEngineListRegistersEveryGeneralClassAndTheUIListEveryUIClass()
    {
        var engine = RegisterEach(LuaBinder.BindEngine);
        var ui = RegisterEach(LuaBinder.BindEngineUI);
        var general = engine.Where(e => !LuaBinder.BindEngineUI.Contains(e.Entry)).SelectMany(e => e.Names).ToHashSet();
        var uiInEngine = engine.Where(e => LuaBinder.BindEngineUI.Contains(e.Entry)).SelectMany(e => e.Names).ToHashSet();
        var uiAlone = ui.SelectMany(e => e.Names).ToHashSet();

        // Every difference at once, so that one run names all that is missing or extra.
        var problems = new List<string>();
        Report(problems, "general classes the engine list lacks", General.Where(n => !general.Contains(n)));
        Report(problems, "UI classes the UI list lacks", UI.Where(n => !uiAlone.Contains(n)));
        Report(problems, "UI classes the engine list's UI part differs in", uiAlone.Except(uiInEngine).Concat(uiInEngine.Except(uiAlone)));
        Report(problems, "UI classes registered by general registrations", UI.Where(general.Contains));
        Report(problems, "unlisted classes of the engine list", Unlisted(general, General, Supporting));
        Report(problems, "unlisted classes of the UI list", Unlisted(uiAlone, UI, SupportingUI));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static void Report(List<string> problems, string what, IEnumerable<string> names)
    {
        var list = names.ToList();
        if (list.Count > 0) problems.Add(what + ": " + string.Join(", ", list));
    }

    // Registered names that are neither listed nor nested under a listed or supporting name.
    private static IEnumerable<string> Unlisted(IEnumerable<string> registered, string[] listed, string[] supporting)
    {
        var owners = listed.Concat(supporting).ToHashSet();
        return registered.Where(n => !owners.Contains(n) && !owners.Any(o => n.StartsWith(o + ".", StringComparison.Ordinal))).Order();
    }

    // Runs a list's registrations in order on a fresh runtime: the class names each one added.
    private static List<(Action<LuaState> Entry, List<string> Names)> RegisterEach(IReadOnlyList<Action<LuaState>> list)
    {
        using var world = new ScriptWorld(start: false);
        var result = new List<(Action<LuaState>, List<string>)>();
        var known = ClassNames(world.Lua).ToHashSet();
        foreach (var register in list)
        {
            register(world.Lua);
            var now = ClassNames(world.Lua);
            result.Add((register, now.Where(n => !known.Contains(n)).ToList()));
            known.UnionWith(now);
        }
        return result;
    }

    // Class tables are the globals (and the tables nested in them) that carry a metatable.
    private static List<string> ClassNames(LuaState lua)
    {
        var text = lua.DoString("""
            local found, seen = {}, {}
            local function walk(t, prefix, depth)
              for k, v in pairs(t) do
                if type(k) == "string" and type(v) == "table" and getmetatable(v) ~= nil and not seen[v] then
                  seen[v] = true
                  found[#found + 1] = prefix .. k
                  if depth < 3 then walk(v, prefix .. k .. ".", depth + 1) end
                end
              end
            end
            walk(_G, "", 0)
            return table.concat(found, "\n")
            """, "class names") as string;
        return (text ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
    }
}
