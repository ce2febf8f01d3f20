/*
 * Checks UILocalize, which passes a label's key or a picture's sprite name to static translation
 * delegates when the component starts. Starting happens in the first Frame after the component is
 * added, so a delegate has to be set before that frame, and the text assigned in code remains
 * whenever no translation arrives.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.UI;

namespace Ashgrove.Shell.Tests.UI;

public class UILocalizeTests : IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The key is set after AddComponent but before any frame, which is early enough because the
    /// component reads it when it starts.
    /// </summary>
    private (Text Label, UILocalize Localize) Label(string? key)
    {
        var rt = world.Element("label", new Vector2(100, 30), default, typeof(Text));
        var label = rt.GetComponent<Text>()!;
        label.text = "designed";
        var localize = rt.gameObject.AddComponent<UILocalize>();
        localize.key = key;
        return (label, localize);
    }

    [Theory]
    [InlineData("hello", "[hello]")]
    [InlineData("", "designed")]
    [InlineData(null, "designed")]
    public void ALabelTakesItsTranslationWhenItStarts(string? key, string expected)
    {
        UILocalize.textLocalizeFunc_ = k => "[" + k + "]";
        var (label, _) = Label(key);
        // Adding the component changes nothing by itself; the frame below does.
        Assert.Equal("designed", label.text);

        world.Frame();
        Assert.Equal(expected, label.text);
    }

    [Fact]
    public void ALabelStartedBeforeTheTranslationFunctionKeepsItsText()
    {
        var (label, _) = Label("hello");
        world.Frame();

        // The label has already started, and the translation is not tried again in later frames,
        // so the late delegate has no effect on it.
        UILocalize.textLocalizeFunc_ = k => "[" + k + "]";
        world.Frame(2);
        Assert.Equal("designed", label.text);
    }

    [Fact]
    public void ATranslationThatGivesNothingKeepsTheText()
    {
        // A null result is ignored and does not blank the label.
        UILocalize.textLocalizeFunc_ = _ => null;
        var (label, _) = Label("hello");
        world.Frame();
        Assert.Equal("designed", label.text);
    }

    [Fact]
    public void APictureReportsItsSpriteNameAsTheKey()
    {
        var seen = new List<(string, object)>();
        UILocalize.spriteLocalizeFunc_ = (k, image) => seen.Add((k, image));
        var rt = world.Element("picture", new Vector2(30, 30), default, typeof(Image));
        var image = rt.GetComponent<Image>()!;
        image.sprite = UiWorld.MakeSprite("flag_en");
        var localize = rt.gameObject.AddComponent<UILocalize>();
        localize.is_sprite = true;
        // For a picture the assigned key does not count: starting replaces it with the sprite's
        // name, and the delegate receives that name together with the Image, which it can change
        // itself.
        localize.key = "whatever";
        world.Frame();

        Assert.Equal("flag_en", localize.key);
        var (key, target) = Assert.Single(seen);
        Assert.Equal("flag_en", key);
        Assert.Same(image, target);
    }
}
