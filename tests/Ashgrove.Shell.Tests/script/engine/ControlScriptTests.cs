/*
 * Drives dropdowns, scrollbars, scroll views and web forms from Lua and checks the results in C#.
 * The UI tests take their scene from UiScene, whose Element call also makes the control a Lua
 * global under the given name, so scripts can use `dd` or `bar` directly. Listeners written in Lua
 * append what they hear to a table, which C# then inspects entry by entry. The form test needs no
 * scene and uses a bare ScriptWorld.
 */
using System.Numerics;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Tests.Script.Engine;

public class ControlScriptTests
{
    [Fact]
    public void Scripts_fill_a_dropdown_and_hear_its_changes()
    {
        using var ui = new UiScene();
        var caption = ui.Element<Text>("caption", new Vector2(100, 30), typeof(Text));
        var dd = ui.Element<Dropdown>("dd", new Vector2(200, 40), typeof(Image), typeof(Dropdown));
        dd.captionText = caption;
        ui.World.Run("""
            picked = {}
            dd.onValueChanged:AddListener(function(i) picked[#picked + 1] = i end)
            dd:AddOptions({"Easy", "Normal", "Hard"})
            dd.value = 2
            dd.value = 7
            dd:SetValueWithoutNotify(0)
            local opts = dd.options
            dd.options = { Dropdown.OptionData("One"), opts[3] }
            count, second, shown = #dd.options, dd.options[2].text, caption.text
            """);

        using (var picked = ui.World.Global<LuaTable>("picked"))
        {
            // Only `value = 2` is heard. Setting 7 is limited to the last index, 2, which is no
            // change, and SetValueWithoutNotify is silent by design.
            Assert.Equal(1, picked.RawLength);
            Assert.Equal(2L, picked.RawGet<long>(1));
        }
        // opts[3] is "Hard" because the list reaches Lua counting from 1, while dropdown values
        // count from 0. The caption shows "One", the new option at value 0, so replacing the
        // options also refreshes the text.
        Assert.Equal((2L, "Hard", "One"), (ui.World.Global<long>("count"), ui.World.Global<string>("second"), ui.World.Global<string>("shown")));
        Assert.Empty(ui.World.Errors);
    }

    [Fact]
    public void Scripts_set_a_scrollbar_and_give_it_to_a_scroll_view()
    {
        using var ui = new UiScene();
        ui.Element<Scrollbar>("bar", new Vector2(20, 200), typeof(Image), typeof(Scrollbar));
        ui.Element<ScrollRect>("view", new Vector2(300, 200), typeof(Image), typeof(ScrollRect));
        ui.World.Run("""
            seen = {}
            bar.direction = Scrollbar.Direction.BottomToTop
            bar.numberOfSteps = 3
            bar.onValueChanged:AddListener(function(v) seen[#seen + 1] = v end)
            bar.value = 0.8
            view.verticalScrollbar = bar
            same = view.verticalScrollbar == bar
            """);

        Assert.True(ui.World.Global<bool>("same"));
        using var seen = ui.World.Global<LuaTable>("seen");
        // Three steps allow 0, 0.5 and 1, so 0.8 snaps to 1 before the listener hears it. The step
        // count must be set before the value for this to happen.
        Assert.Equal(1.0, seen.RawGet<double>(1), 3);
        Assert.Empty(ui.World.Errors);
    }

    /// <summary>
    /// No request is sent, so neither the URL nor the file path has to exist. The script copies the
    /// encoded data and content type before AddBinaryData, because a binary part switches the form
    /// to multipart.
    /// </summary>
    [Fact]
    public void Scripts_build_forms_and_upload_handlers_for_a_post()
    {
        using var world = new ScriptWorld();
        world.Run("""
            local f = WebForm()
            f:AddField("who", "me too")
            f:AddField("n", 3)
            encoded, kind = f.data, f.headers["Content-Type"]
            f:AddBinaryData("shot", "\0\1\2", "a.png", "image/png")
            multipart = f.containsFiles
            req = WebRequest.Post("http://127.0.0.1:9/x", f)
            posted = req.uploadHandler.contentType
            req.uploadHandler = UploadHandlerRaw("\255\0", "application/x-raw")
            raw = req.uploadHandler.data
            file = UploadHandlerFile("/tmp/none.bin").filePath
            """);

        Assert.Equal("who=me%20too&n=3", world.Global<string>("encoded"));
        Assert.Equal("application/x-www-form-urlencoded", world.Global<string>("kind"));
        Assert.True(world.Global<bool>("multipart"));
        Assert.StartsWith("multipart/form-data; boundary=", world.Global<string>("posted"));
        // The Lua escapes \255 and \0 are single bytes; both must arrive unchanged, so the string
        // may not be treated as UTF-8 or cut at the zero.
        Assert.Equal(new byte[] { 255, 0 }, world.Global<byte[]>("raw"));
        Assert.Equal("/tmp/none.bin", world.Global<string>("file"));
        Assert.Empty(world.Errors);
    }
}
