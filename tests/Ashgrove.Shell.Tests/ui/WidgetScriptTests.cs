/*
 * Runs Lua source against pooled lists, TextPro labels and UILocalize, then checks from C# what
 * the scripts left in their globals and on the objects. The constructor registers the widget
 * bindings, after which a test hands a widget over with SetGlobal. The UI worlds are built on the
 * script's own host, so a frame of the UI runs on the same host as the Lua state, and disposing
 * the script world is the only clean-up the class does itself.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Tests.Script;
using Ashgrove.Shell.UI;

namespace Ashgrove.Shell.Tests.UI;

public class WidgetScriptTests : IDisposable
{
    private readonly ScriptWorld script = new();

    public WidgetScriptTests()
    {
        ScrollPoolLua.Register(script.Lua);
        VerticalScrollPoolLua.Register(script.Lua);
        HorizontalScrollPoolLua.Register(script.Lua);
        GridScrollPoolLua.Register(script.Lua);
        TextProLua.Register(script.Lua);
        UILocalizeLua.Register(script.Lua);
    }

    public void Dispose() => script.Dispose();

    [Fact]
    public void AScriptFillsAListAndReadsItsWindow()
    {
        // Cards are 100 high with 10 spacing, a step of 110, so a 500 high window spans about 4.5
        // of them. The view is expected to start at card 20, the last argument of InitPool, and to
        // hold six cards, 20 to 25.
        using var w = new ScrollWorld<VerticalScrollPool>(new Vector2(300, 500), new Vector2(300, 100), script.Host);
        script.Lua.SetGlobal("pool", w.Pool);
        script.Run("""
            filled = {}
            pool.spacing = 10
            pool:SetPadding(4, 0, 0, 0)
            pool:OnInitFinish(function() finished = true end)
            pool:InitPool(100, function(i, card) filled[#filled + 1] = i; card.name = "item" .. i end, 20)
            """);
        w.Ui.Frame();
        script.Run("""
            view = pool:GetCurView()
            first, count = view[1], #view
            left = pool.padding.left
            height = pool.cardSize.y
            hidden = pcall(function() return pool.dataNum end)
            """);

        Assert.Empty(script.Errors);
        Assert.True(script.Global<bool>("finished"));
        Assert.Equal(20L, script.Global<long>("first"));
        Assert.Equal(6L, script.Global<long>("count"));
        Assert.Equal(4L, script.Global<long>("left"));
        Assert.Equal(100.0, script.Global<double>("height"));
        // pcall returns false when the function raises, so false here means that a script cannot
        // read dataNum.
        Assert.False(script.Global<bool>("hidden"));
        Assert.Equal(Enumerable.Range(20, 6).Select(i => $"item{i}"), w.Shown);
    }

    [Fact]
    public void AScriptHearsTapsOnLinksAndLoadsQuadSprites()
    {
        var ui = new UiWorld(script.Host);
        var rt = ui.Element("label", new Vector2(1000, 200), default, typeof(TextPro));
        var text = rt.GetComponent<TextPro>()!;
        text.fontSize = 10;
        script.Lua.SetGlobal("label", text);
        script.Run("""
            label.onHrefClick = function(target) clicked = target end
            TextPro.funLoadSprite = function(name) asked = name; return nil end
            label.linkColor = Color(0, 1, 0, 1)
            """);
        // The handler, sprite loader and link colour are set before the text, so they are in place
        // when the frame builds the label. The loader returns nil for the quad, which must not
        // raise an error.
        text.text = "<quad name=coin size=10 width=1 /> <a href=one>first</a> <a href=two>second</a>";
        ui.Frame();
        // The boxes are read only after the frame has laid out the text. Index 1 is the second
        // link, and TransformPoint turns its local centre into the point to click.
        var box = text.hrefInfos[1].boxes[0];
        var p = text.transform.TransformPoint(new Vector3(box.center, 0));
        ui.Click(new Vector2(p.X, p.Y));

        Assert.Empty(script.Errors);
        Assert.Equal("two", script.Global<string>("clicked"));
        Assert.Equal("coin", script.Global<string>("asked"));
        Assert.Contains("<color=#00FF00>first</color>", text.outputText);
    }

    [Fact]
    public void AScriptTranslatesLabelsThatStartAfterwards()
    {
        var ui = new UiWorld(script.Host);
        script.Run("UILocalize.textLocalizeFunc_ = function(key) return 'T:' .. key end");
        var rt = ui.Element("label", new Vector2(100, 30), default, typeof(Text));
        rt.GetComponent<Text>()!.text = "designed";
        var localize = rt.gameObject.AddComponent<UILocalize>();
        script.Lua.SetGlobal("loc", localize);
        // The key is set after AddComponent but before the first frame, so the component starts
        // with it and replaces the designed text.
        script.Run("loc.key = 'title'");
        ui.Frame();

        Assert.Empty(script.Errors);
        Assert.Equal("T:title", rt.GetComponent<Text>()!.text);
    }
}
