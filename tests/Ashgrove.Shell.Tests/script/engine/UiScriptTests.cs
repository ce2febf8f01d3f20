/*
 * Drives engine UI components from Lua and checks the effect on both sides. Each test builds a
 * UiScene, publishes a component as a Lua global and runs a script that reads, writes or listens
 * to it. Clicks and typed text are set on Input and take effect when the host steps a frame, so a
 * step has to come between the input and the check. Results come back through Lua globals, the C#
 * component or the canvas's last draw list.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Tests.Script.Engine;

public class UiScriptTests
{
    /// <summary>
    /// Copies a Lua array into a list by reading index 1 up to the raw length, so the script must
    /// fill the table with strings and leave no gaps. The table handle is disposed on return, while
    /// the copied list stays usable.
    /// </summary>
    private static List<string> Strings(ScriptWorld world, string global)
    {
        using var t = world.Global<LuaTable>(global);
        var result = new List<string>();
        for (int i = 1; i <= t.RawLength; i++) result.Add(t.RawGet<string>(i));
        return result;
    }

    [Fact]
    public void A_script_listener_on_a_button_runs_once_per_click_while_interactable()
    {
        using var ui = new UiScene();
        ui.Element<Button>("button", new Vector2(200, 80), typeof(Image), typeof(Button));
        ui.World.Run("""
            clicks = 0
            button.onClick:AddListener(function() clicks = clicks + 1 end)
            count = button.onClick.listenerCount
            """);

        ui.Click(UiScene.Centre);
        Assert.Equal(1L, ui.World.Global<long>("clicks"));
        Assert.Equal(1L, ui.World.Global<long>("count"));

        // The click made while interactable is false must add nothing. The count therefore goes 1,
        // still 1, then 2 through Invoke, which reaches the listener without any pointer input.
        ui.World.Run("button.interactable = false");
        ui.Click(UiScene.Centre);
        ui.World.Run("button.interactable = true; button.onClick:Invoke()");
        Assert.Equal(2L, ui.World.Global<long>("clicks"));

        // With the listener gone the button can still be clicked, but the count has to stay at 2.
        ui.World.Run("button.onClick:RemoveAllListeners()");
        ui.Click(UiScene.Centre);
        Assert.Equal(2L, ui.World.Global<long>("clicks"));
        Assert.Empty(ui.World.Errors);
    }

    [Fact]
    public void Toggle_changes_reach_a_script_listener_from_clicks_and_from_script_writes()
    {
        using var ui = new UiScene();
        var toggle = ui.Element<Toggle>("toggle", new Vector2(80, 80), typeof(Image), typeof(Toggle));
        ui.World.Run("""
            seen = {}
            toggle.onValueChanged:AddListener(function(on) seen[#seen + 1] = tostring(on) end)
            """);

        // The toggle starts off, so two clicks give true and false, and the script's isOn = true
        // gives the third entry. SetIsOnWithoutNotify(false) then changes the value without a
        // fourth entry, which is why the list ends in true while isOn reads false.
        ui.Click(UiScene.Centre);
        ui.Click(UiScene.Centre);
        ui.World.Run("toggle.isOn = true; toggle:SetIsOnWithoutNotify(false); now = toggle.isOn");

        Assert.Equal(["true", "false", "true"], Strings(ui.World, "seen"));
        Assert.False(ui.World.Global<bool>("now"));
        Assert.False(toggle.isOn);
    }

    [Fact]
    public void Text_set_from_a_script_is_what_the_label_draws()
    {
        using var ui = new UiScene();
        var label = ui.Element<Text>("label", new Vector2(300, 60), typeof(Text));
        ui.World.Run("""
            label.text = "Wave 3"
            label.fontSize = 24
            label.alignment = TextAnchor.MiddleCenter
            label.color = Color(1, 0, 0, 1)
            width = label.preferredWidth
            """);
        // The canvas draws the new text during this step, so the draw list is only read
        // afterwards. The space counts as a character too: "Wave 3" has six, which makes 24
        // vertices.
        ui.World.Host.Step();

        Assert.Equal("Wave 3", label.text);
        Assert.Equal(24, label.fontSize);
        Assert.Equal(TextAnchor.MiddleCenter, label.alignment);
        Assert.Equal(Color.red, label.color);
        Assert.True(ui.World.Global<double>("width") > 0);
        Assert.Equal(6 * 4, ui.Canvas.lastDrawList.vertexCount); // four vertices per character
    }

    [Fact]
    public void Rectangle_members_and_world_corners_read_from_a_script()
    {
        using var ui = new UiScene();
        ui.Element<RectTransform>("rt", new Vector2(10, 10));
        ui.World.Host.Step();
        // GetWorldCorners is called in both forms: without an argument it returns a table of
        // corners, and with one it fills the table it is given. Comparing the third corner's x
        // checks that both give the same result.
        ui.World.Run("""
            rt.sizeDelta = Vector2(100, 50)
            rt.anchoredPosition = Vector2(10, 20)
            local corners = rt:GetWorldCorners()
            n, x1, y1, x3, y3 = #corners, corners[1].x, corners[1].y, corners[3].x, corners[3].y
            local filled = {}
            rt:GetWorldCorners(filled)
            same = filled[3].x == x3
            width = rt.rect.width
            """);

        Assert.Equal(4L, ui.World.Global<long>("n"));
        // The parent's centre is (640, 360), and the anchored position moves the element's centre
        // to (650, 380). Half of 100 x 50 on either side gives x from 600 to 700 and y from 355 to
        // 405. Corner 1 is the lower left and corner 3 the one opposite.
        Assert.Equal((600d, 355d, 700d, 405d), (ui.World.Global<double>("x1"), ui.World.Global<double>("y1"), ui.World.Global<double>("x3"), ui.World.Global<double>("y3")));
        Assert.True(ui.World.Global<bool>("same"));
        Assert.Equal(100d, ui.World.Global<double>("width"));
    }

    [Fact]
    public void An_event_trigger_built_by_a_script_calls_the_entries_of_the_event_that_happened()
    {
        using var ui = new UiScene();
        ui.Element<Image>("image", new Vector2(100, 100), typeof(Image));
        ui.World.Run("""
            log = {}
            local trigger = image.gameObject:AddComponent(EventTrigger)
            local function add(kind, label)
              local entry = EventTrigger.Entry()
              entry.eventID = kind
              entry.callback:AddListener(function(data) log[#log + 1] = label .. " " .. data.position.x end)
              trigger.triggers:Add(entry)
            end
            add(EventTriggerType.PointerDown, "down")
            add(EventTriggerType.PointerUp, "up")
            add(EventTriggerType.Drag, "drag")
            count = trigger.triggers.Count
            """);

        // Press and release happen at the same point, so the down and up entries run and the drag
        // entry stays silent. The log reads 640.0 rather than 640 because position.x reaches Lua
        // as a float.
        ui.Click(UiScene.Centre);

        Assert.Equal(3L, ui.World.Global<long>("count"));
        Assert.Equal(["down 640.0", "up 640.0"], Strings(ui.World, "log"));
    }

    [Fact]
    public void A_script_character_check_changes_and_drops_typed_characters()
    {
        using var ui = new UiScene();
        var field = ui.Element<InputField>("field", new Vector2(200, 40), typeof(Image), typeof(InputField));
        // The check receives each typed character as a number and returns the one to insert, with
        // 0 meaning drop it. Codes 48 to 57 are the digits, so "ab1c" loses its 1 and the letters
        // come back in upper case.
        ui.World.Run("""
            changes = {}
            field.onValueChanged:AddListener(function(t) changes[#changes + 1] = t end)
            field.onValidateInput = function(text, index, ch)
              if ch >= 48 and ch <= 57 then return 0 end
              return string.byte(string.upper(string.char(ch)))
            end
            field:ActivateInputField()
            """);

        Input.AddText("ab1c");
        ui.World.Host.Step();

        Assert.Equal("ABC", field.text);
        // The characters arrive within one frame, and the listener hears a single change with the
        // finished text, not one for each character.
        Assert.Equal(["ABC"], Strings(ui.World, "changes"));
    }

    [Fact]
    public void Shadow_and_outline_added_by_a_script_add_copies_of_the_mesh()
    {
        using var ui = new UiScene();
        ui.Element<Image>("image", new Vector2(100, 100), typeof(Image));
        ui.World.Host.Step();
        Assert.Equal(4, ui.Canvas.lastDrawList.vertexCount);

        // The plain image is one quad of 4 vertices. A shadow adds one shifted copy of it, which
        // gives 8.
        ui.World.Run("shadow = image.gameObject:AddComponent(Shadow); shadow.effectDistance = Vector2(3, -3)");
        ui.World.Host.Step();
        Assert.Equal(8, ui.Canvas.lastDrawList.vertexCount);

        // The disabled shadow must no longer add its copy. The outline adds four, so the quad and
        // its copies come to 5 * 4 = 20 vertices.
        ui.World.Run("shadow.enabled = false; image.gameObject:AddComponent(Outline)");
        ui.World.Host.Step();
        Assert.Equal(20, ui.Canvas.lastDrawList.vertexCount);
    }

    [Fact]
    public void Members_work_once_after_the_UI_list_is_registered_again()
    {
        using var ui = new UiScene();
        ui.Element<Button>("button", new Vector2(200, 80), typeof(Image), typeof(Button));
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        ui.World.Lua.SetGlobal("group", group);
        // The runtime already has its UI members, as the other tests use them without registering
        // anything. This is therefore a second registration over the first, and it must not make a
        // listener run twice or stop a member from being found.
        foreach (var register in LuaBinder.BindEngineUI) register(ui.World.Lua);

        // SetAllTogglesOff is called with and without its argument, so both call forms have to
        // work after the second registration.
        ui.World.Run("""
            clicks = 0
            button.onClick:AddListener(function() clicks = clicks + 1 end)
            group:SetAllTogglesOff()
            group:SetAllTogglesOff(false)
            group.allowSwitchOff = true
            interactable = button.interactable
            """);
        ui.Click(UiScene.Centre);

        Assert.Equal(1L, ui.World.Global<long>("clicks"));
        Assert.True(ui.World.Global<bool>("interactable"));
        Assert.True(group.allowSwitchOff);
        Assert.Empty(ui.World.Errors);
    }
}
