/*
 * Checks which paths a desktop opener passes on to an external program, and what it answers when
 * it refuses or that program fails. The constructor lays out a folder tree with links leading
 * inside and outside the data folder, then creates the world over that data folder. Tests call the
 * opener directly or reach it through the static platform plugin, and read the record file to see
 * what the program was given. The test framework builds a new instance for each case, so a record
 * holds only that case's openings.
 */
using Ashgrove.Desktop.Platform;
using Ashgrove.Engine;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Platform;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// What the desktop's opener is given: a recording opener (a real program that writes down its
/// argument) stands in a folder of its own, beside a data folder and a file outside it, with
/// links from inside to both.
/// </summary>
public sealed class DesktopFileOpenerTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "ashgrove-opener-" + Guid.NewGuid().ToString("N"));
    private readonly string record;
    private readonly StandInWorld world;

    public DesktopFileOpenerTests()
    {
        var data = Path.Combine(root, "data");
        record = Path.Combine(root, "opened.txt");
        Directory.CreateDirectory(Path.Combine(data, "shots"));
        File.WriteAllText(Path.Combine(data, "shots", "a.png"), "png");
        File.WriteAllText(Path.Combine(root, "outside.png"), "png");
        Directory.CreateDirectory(Path.Combine(root, "elsewhere"));
        File.WriteAllText(Path.Combine(root, "elsewhere", "b.png"), "png");
        File.CreateSymbolicLink(Path.Combine(data, "out.png"), Path.Combine(root, "outside.png"));
        Directory.CreateSymbolicLink(Path.Combine(data, "outdir"), Path.Combine(root, "elsewhere"));
        // The target is relative, so it resolves from the link's own folder, data, and ends at
        // data/shots/a.png.
        File.CreateSymbolicLink(Path.Combine(data, "in.png"), "shots/a.png");
        world = new StandInWorld(data);
    }

    private string Data => world.Data;

    /// <summary>
    /// The exit code is part of the folder name, so openers with different codes stand side by
    /// side: code 3 gives bin3/opener. They share one record file.
    /// </summary>
    private DesktopFileOpener Opener(int exitCode = 0) =>
        new(Path.Combine(RecordingOpener.Write(Path.Combine(root, "bin" + exitCode), "opener", record, exitCode), "opener"));

    /// <summary>
    /// One line per opening, in order; a record file that does not exist means the program was
    /// never run, which gives an empty array.
    /// </summary>
    private string[] Opened => File.Exists(record) ? File.ReadAllLines(record) : [];

    public void Dispose()
    {
        // The world goes first because its data folder lies under the root deleted next.
        world.Dispose();
        Directory.Delete(root, recursive: true);
    }

    // The path as given (DATA stands for the data folder), and what the opener gets: the real path, or nothing.
    public static TheoryData<string, string?> Paths => new()
    {
        { "DATA/shots/a.png", "DATA/shots/a.png" },
        { "DATA", "DATA" },
        { "DATA/shots/../shots/a.png", "DATA/shots/a.png" },
        { "DATA/in.png", "DATA/shots/a.png" },
        { "file://DATA/shots/a.png", "DATA/shots/a.png" },
        { "DATA/../outside.png", null },
        { "DATA/out.png", null },
        { "DATA/outdir/b.png", null },
        { "DATA/outdir/../shots/a.png", null }, // ".." leaves the folder the link led to, outside
        { "file://DATA/../outside.png", null },
        { "shots/a.png", null },
        { "DATA/none.png", null },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void OnlyWhatIsReallyInsideTheDataFolderReachesTheOpener(string given, string? expected)
    {
        var opener = Opener();

        // The theory's data is static while the data folder differs per instance, so DATA is
        // filled in only here and in the expected path.
        var reason = opener.Open(given.Replace("DATA", Data));

        if (expected == null)
        {
            Assert.NotNull(reason);
            Assert.Empty(Opened);
        }
        else
        {
            Assert.Null(reason);
            Assert.Equal([expected.Replace("DATA", Data)], Opened);
        }
    }

    [Fact]
    public void TheReasonsSayWhyNothingOpened()
    {
        Assert.Equal("it is outside the game's data folder", Opener().Open(Path.Combine(Data, "out.png")));
        Assert.Equal("there is no such file or folder", Opener().Open(Path.Combine(Data, "none.png")));
        // The opener was found and run, so the reason carries its full path and exit code.
        Assert.Equal($"{Path.Combine(root, "bin3", "opener")} ended with exit code 3", Opener(exitCode: 3).Open(Path.Combine(Data, "shots", "a.png")));
        var missing = Path.Combine(root, "no-such-opener");
        Assert.Equal($"{missing} is not installed", new DesktopFileOpener(missing).Open(Path.Combine(Data, "shots", "a.png")));
    }

    public static TheoryData<string, int, bool> Shares => new()
    {
        { "shots/a.png", 0, true },
        { "shots/a.png", 1, false }, // the opener failed
        { "out.png", 0, false },     // a link that leads out
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void ShareAnswersWhetherTheFileOpenedAndLogsWhyNot(string file, int openerExit, bool shared)
    {
        PlatformServices.Plugin = new DesktopPlugin(opener: Opener(openerExit));
        var answers = new List<(int Kind, bool Ok)>();
        var path = Path.Combine(Data, file);

        PhoneUtility.ShareImageWithSystem(path, "Look", (kind, ok) => answers.Add((kind, ok)));

        Assert.Equal([(PhoneUtility.KindGallery, shared)], answers);
        // A warning must be present exactly when sharing failed. The path holds this instance's
        // GUID, so entries logged by other cases cannot match.
        Assert.Equal(shared, !Log.Memory.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith($"Share: could not share '{path}': ", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheSettingsPlaceIsTheDataFolder()
    {
        PlatformServices.Plugin = new DesktopPlugin(opener: Opener());

        PhoneUtility.ToSelfSetting();
        NativeExtension.TryCall("ShowSettings", null);

        // Both calls lead to the same folder, and each adds its own line to the record.
        Assert.Equal([Data, Data], Opened);
        Assert.True(Log.Memory.Contains($"ToSelfSetting: opening the data folder {Data}"));
    }
}
