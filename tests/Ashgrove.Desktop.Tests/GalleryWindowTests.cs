using Ashgrove.Engine;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The gallery drawn in a real window: one run of the program, one screenshot, then each element
/// is looked for where the scene puts it. Positions are UI units from the top left of the
/// 1280 × 720 reference screen, which the window matches one to one.
/// </summary>
public sealed class GalleryWindowTests : IDisposable
{
    private static readonly Color32 PanelBlue = new(70, 130, 200, 255);
    private static readonly Color32 ListBackground = new(17, 21, 28, 255);
    private static readonly Color32 LinkColour = new(51, 204, 255, 255);
    private static readonly Color32 ButtonGreen = new(76, 191, 104, 255);

    private readonly DesktopProcess desktop = new();

    public void Dispose() => desktop.Dispose();

    [WindowFact]
    public void EveryElementOfTheGalleryIsOnScreen()
    {
        var path = Path.Combine(desktop.DataDir, "gallery.png");
        var (code, output) = desktop.Run("--scene", "WidgetGallery", "--frames", "60", "--screenshot", path);
        Assert.True(code == 0, output);
        Assert.Contains("gallery: ready", desktop.LogText);
        Assert.DoesNotContain(" E ", desktop.LogText);
        var shot = PngCodec.Decode(File.ReadAllBytes(path));
        Assert.Equal((1280, 720), (shot.width, shot.height));

        // Vertical list: card faces 56 high every 64 from y 114, with the list's background between them.
        for (int k = 0; k < 9; k++)
        {
            float top = 114 + 64 * k;
            Assert.True(Light(At(shot, 300, top + 28)), $"no card face at vertical card {k + 1}");
            Assert.True(Near(At(shot, 300, top + 60), ListBackground), $"no gap below vertical card {k + 1}");
            // The index label of each card has ink.
            Assert.True(Count(shot, 50, top + 8, 40, 40, c => c.r < 100 && c.g < 100 && c.b < 100) > 20, $"vertical card {k + 1} has no index");
        }

        // Horizontal list: five cards tinted in turn blue, green, orange, pink, blue.
        Assert.True(Bluish(At(shot, 360, 124)));
        Assert.True(At(shot, 470, 124) is { g: > 150 } g && g.g > g.r && g.g > g.b, "the second horizontal card is not green");
        Assert.True(Count(shot, 350, 114, 100, 100, c => c.r < 100 && c.g < 100 && c.b < 100) > 30, "the first horizontal card has no index");

        // Grid: the first row has five card faces, each with its gem.
        for (int k = 0; k < 5; k++)
        {
            float left = 350 + 110 * k;
            Assert.True(Light(At(shot, left + 8, 312)), $"no face at grid card {k + 1}");
            Assert.True(Count(shot, left + 30, 312, 40, 40, c => c.b > 150 && c.r < 170) > 100, $"no gem on grid card {k + 1}");
        }

        // Rich text: link-coloured words and the inline coin inside the text's panel.
        Assert.True(Count(shot, 920, 104, 340, 240, c => Near(c, LinkColour, 20)) > 150, "no link-coloured text");
        Assert.True(Count(shot, 920, 104, 340, 240, c => Near(c, GalleryArt.CoinGold, 16)) > 300, "no inline coin");

        // Spotlight: the panel shows through the window, darkened around it; the button inside is bright.
        Assert.True(Near(At(shot, 995, 578), PanelBlue), "the window does not show the panel beneath");
        var shaded = At(shot, 940, 470);
        Assert.True(shaded.b < PanelBlue.b / 2 && shaded.b > 20, $"the panel around the window is not darkened: {shaded}");
        Assert.True(Near(At(shot, 1030, 565), ButtonGreen), "the button in the window is not shown as it is");
        var coveredButton = At(shot, 950, 692);
        Assert.True(coveredButton.r < 232 / 2, $"the button outside the window is not darkened: {coveredButton}");

        // Chinese labels: the title and the section titles have ink where their glyphs are.
        Assert.True(Count(shot, 24, 10, 160, 36, c => c.r > 200 && c.g > 200 && c.b > 200) > 150, "no title glyphs");
        Assert.True(Count(shot, 20, 70, 200, 26, c => c.b > 150 && c.r > 120) > 80, "no section title glyphs");
    }

    // Screenshot rows run bottom-up; the scene is laid out from the top.
    internal static Color32 At(Texture2D shot, float x, float yFromTop) => shot.GetPixels32()[(shot.height - 1 - (int)yFromTop) * shot.width + (int)x];

    internal static int Count(Texture2D shot, float x, float yFromTop, float w, float h, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = (int)yFromTop; y < (int)(yFromTop + h); y++)
        {
            for (int i = (int)x; i < (int)(x + w); i++)
            {
                if (test(At(shot, i, y))) n++;
            }
        }
        return n;
    }

    internal static bool Near(Color32 c, Color32 e, int tolerance = 12) =>
        Math.Abs(c.r - e.r) <= tolerance && Math.Abs(c.g - e.g) <= tolerance && Math.Abs(c.b - e.b) <= tolerance;

    private static bool Light(Color32 c) => c.r > 190 && c.g > 190 && c.b > 190;

    private static bool Bluish(Color32 c) => c.b > 150 && c.b > c.r + 60;
}
