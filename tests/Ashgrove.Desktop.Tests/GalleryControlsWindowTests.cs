using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using static Ashgrove.Desktop.Tests.GalleryWindowTests;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The gallery's dropdown and scrollbar in a real window on a virtual X screen, worked by a real
/// pointer and keyboard (xdotool); the values are read back from the gallery's log and the list and
/// the handle are looked for on pictures of the screen. Points are UI units from the top left of
/// the 1280 × 720 reference screen, which the window matches one to one.
/// </summary>
public sealed class GalleryControlsWindowTests : IDisposable
{
    private static readonly Color32 ItemFace = new(0xE8, 0xEC, 0xF4, 255);
    private static readonly Color32 GridBackground = new(0x11, 0x15, 0x1C, 255);
    private static readonly Color32 HandleGreen = new(0x4C, 0xBF, 0x68, 255);

    // The dropdown (356..606 × 588..628) opens its list upwards, over the grid: 406..586.
    private static readonly (int X, int Y) DropdownAt = (481, 608);
    private const int ListTop = 408, ItemHeight = 36;
    // The scrollbar's sliding area runs 638..880 at y 608; the handle is a fifth of it.
    private const float TrackLeft = 638, TrackLength = 242, HandleShare = 0.2f;

    private readonly DesktopProcess data = new();

    public void Dispose() => data.Dispose();

    [RealPointerFact]
    public void TheDropdownAndTheScrollbarAnswerThePointerAndTheKeys()
    {
        using var screen = new StandInScreen();
        using var program = screen.Start(DesktopProcess.Command, [.. DesktopProcess.CommandPrefix, "--scene", "WidgetGallery", "--data-dir", data.DataDir]);
        try
        {
            WaitFor(program, "^gallery: ready$", 60);
            // The lists measure their cards over the first frames, and the window shows them after.
            Thread.Sleep(1500);
            var closed = screen.Capture("controls-1-closed");
            Assert.True(Near(At(closed, 455, ListTop + 20), GridBackground), "the grid's gap should show before the list opens");

            // Pointer: open the list, which covers the grid, and pick the third place.
            screen.Click(Screen(DropdownAt));
            Thread.Sleep(400);
            var open = screen.Capture("controls-2-open");
            Assert.True(Near(At(open, 455, ListTop + 20), ItemFace, 80), $"no list item over the grid: {At(open, 455, ListTop + 20)}");
            Assert.True(Count(open, 380, ListTop + 2 * ItemHeight, 120, ItemHeight, c => c.r < 90 && c.g < 90) > 30, "the third item has no label");
            screen.Click(Screen((455, ListTop + 2 * ItemHeight + ItemHeight / 2)));
            WaitFor(program, "^gallery: dropdown 2 Snowpeak$");
            Thread.Sleep(300);
            Assert.True(Near(At(screen.Capture("controls-3-picked"), 455, ListTop + 20), GridBackground), "the list did not close");

            // Keys: the dropdown keeps the focus; Down steps the choice, Return opens, Down moves
            // through the items past the list's end (it scrolls), Return picks, Escape closes.
            Key(screen, "Down");
            WaitFor(program, "^gallery: dropdown 3 Marsh$");
            Key(screen, "Return");
            for (int i = 0; i < 6; i++) Key(screen, "Down");
            Key(screen, "Return");
            WaitFor(program, "^gallery: dropdown 9 Caves$");
            Key(screen, "space");
            Key(screen, "Up");
            Key(screen, "Escape");
            Thread.Sleep(300);
            Assert.True(Near(At(screen.Capture("controls-4-escaped"), 455, ListTop + 20), GridBackground), "Escape did not close the list");
            Assert.DoesNotContain(Lines(), l => l.StartsWith("gallery: dropdown 8", StringComparison.Ordinal));

            // Scrollbar: drag the handle half-way, page once by pressing the track, then step back with a key.
            float handleCentre = TrackLeft + TrackLength * HandleShare / 2;
            screen.Drag(Screen(((int)handleCentre, 608)), Screen(((int)(handleCentre + TrackLength * (1 - HandleShare) / 2), 608)));
            float dragged = LastScrollbarValue(program, v => v > 0.4f);
            Assert.InRange(dragged, 0.47f, 0.53f);
            screen.Click(Screen((870, 608)));
            float paged = LastScrollbarValue(program, v => v > dragged + 0.1f);
            Assert.Equal(dragged + HandleShare, paged, 2);
            Key(screen, "Left");
            float stepped = LastScrollbarValue(program, v => v < paged - 0.05f);
            Assert.Equal(paged - 0.1f, stepped, 2);

            Thread.Sleep(300);
            var shot = screen.Capture("controls-5-scrollbar");
            float handleLeft = TrackLeft + stepped * TrackLength * (1 - HandleShare);
            Assert.True(Near(At(shot, handleLeft + TrackLength * HandleShare / 2, 608), HandleGreen, 40), "the handle is not where the value puts it");
            Assert.False(Near(At(shot, TrackLeft + 10, 608), HandleGreen, 40), "the handle is still at the start");
            Assert.Empty(Errors());
        }
        finally
        {
            if (!program.HasExited) program.Kill(entireProcessTree: true);
            program.WaitForExit();
        }
    }

    private static (int X, int Y) Screen((int X, int Y) fromTop) => (fromTop.X, StandInScreen.Height - fromTop.Y);

    private static void Key(StandInScreen screen, string key)
    {
        screen.Tool("keydown", key);
        Thread.Sleep(120);
        screen.Tool("keyup", key);
        Thread.Sleep(120);
    }

    // Log file lines read "08:01:50.713 I message": time, level letter, text.
    private IReadOnlyList<(char Level, string Text)> Entries()
    {
        try
        {
            using var stream = new FileStream(data.LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd().Split('\n').Select(l => l.TrimEnd('\r'))
                .Where(l => l.Length > 15 && l[12] == ' ' && l[14] == ' ').Select(l => (l[13], l[15..])).ToList();
        }
        catch (FileNotFoundException)
        {
            return [];
        }
    }

    private IReadOnlyList<string> Lines() => Entries().Select(e => e.Text).Where(t => t.StartsWith("gallery: ", StringComparison.Ordinal)).ToList();

    private IReadOnlyList<string> Errors() => Entries().Where(e => e.Level == 'E').Select(e => e.Text).ToList();

    private void WaitFor(Process program, string pattern, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (Lines().Any(l => Regex.IsMatch(l, pattern))) return;
            Assert.False(program.HasExited, $"the program ended before a line matched '{pattern}'");
            Thread.Sleep(100);
        }
        Assert.Fail($"no line matched '{pattern}' within {seconds} s:\n{string.Join("\n", Lines())}");
    }

    /// <summary>The scrollbar's last logged value once one passes <paramref name="test"/> and no more come for a moment.</summary>
    private float LastScrollbarValue(Process program, Func<float, bool> test, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        float? last = null;
        int count = -1;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var values = Lines().Select(l => Regex.Match(l, @"^gallery: scrollbar (\d+\.\d+)$")).Where(m => m.Success)
                .Select(m => float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
            if (values.Count > 0 && test(values[^1]) && values.Count == count) return values[^1];
            count = values.Count;
            last = values.Count > 0 ? values[^1] : null;
            Thread.Sleep(300);
        }
        Assert.Fail($"the scrollbar did not settle on a matching value (last {last}):\n{string.Join("\n", Lines())}");
        return 0;
    }
}
