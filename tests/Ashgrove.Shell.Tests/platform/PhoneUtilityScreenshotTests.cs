/*
 * Checks PhoneUtility's screenshot and image-sharing calls against a headless world, gathering the
 * (kind, ok) pairs passed to the callbacks in one list. Screenshot tests go through Shoot, which
 * asks for the picture, checks that nothing has answered yet and then steps the host by one frame
 * to let the capture happen. Sharing tests skip the step, because their answer is expected as soon
 * as the call returns. Results are read from the callback list, the recording gallery, the
 * plugin's calls, the log and the world's data folder.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Platform;

namespace Ashgrove.Shell.Tests.Platform;

public class PhoneUtilityScreenshotTests : IDisposable
{
    private readonly PlatformWorld world = new();
    private readonly RecordingGallery gallery = new();
    /// <summary>
    /// Kind 2 answers for the local file and kind 1 for the gallery copy; sharing also answers with
    /// kind 1. The list keeps arrival order, which some tests compare.
    /// </summary>
    private readonly List<(int Kind, bool Ok)> answers = new();

    public PhoneUtilityScreenshotTests()
    {
        // Field initialisers run before this body, so the headless world already exists when the
        // static services and the screen are set. Width and height differ, so a swapped 8x4
        // picture would be noticed.
        PlatformServices.Gallery = gallery;
        Screen.width = 8;
        Screen.height = 4;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Takes the gallery name first and the local path second, and an empty name skips that target.
    /// </summary>
    private void Shoot(string galleryName, string localPath)
    {
        PhoneUtility.ScreenShot(galleryName, localPath, (kind, ok) => answers.Add((kind, ok)));
        Assert.Empty(answers); // nothing before the frame is drawn
        world.Host.Step();
    }

    [Fact]
    public void BothNamesGivenSaveTheFileThenTheGalleryCopy()
    {
        Shoot("shot_1.png", "shots/last.png");

        // The order matters here: the file answers before the gallery does.
        Assert.Equal(new[] { (2, true), (1, true) }, answers);
        var file = Path.Combine(world.Data, "shots", "last.png");
        var png = PngCodec.Decode(File.ReadAllBytes(file));
        Assert.Equal((8, 4), (png.width, png.height));
        Assert.True(Log.Memory.Contains($"filename = {file}"));
        // The 8 is the width of the texture handed to the gallery, which ties the copy to the
        // 8-pixel screen.
        Assert.Equal(("Ashgrove", "shot_1.png", 8), Assert.Single(gallery.Saved));
        // A finished save must not leave a temporary file beside the picture.
        Assert.Empty(Directory.GetFiles(Path.Combine(world.Data, "shots"), "*.tmp"));
    }

    [Fact]
    public void AnExistingFileIsReplaced()
    {
        // Plain text is put there first, so finding PNG data afterwards proves that the content
        // was replaced and not kept.
        var file = Path.Combine(world.Data, "last.png");
        File.WriteAllText(file, "old");

        Shoot("", "last.png");

        Assert.Equal(new[] { (2, true) }, answers);
        Assert.True(PngCodec.IsPng(File.ReadAllBytes(file)));
        Assert.Empty(gallery.Saved);
    }

    /// <summary>
    /// With no target there is nothing to report, so even after the frame no callback arrives and
    /// no PNG exists anywhere under the data folder.
    /// </summary>
    [Fact]
    public void BothNamesEmptyCaptureAndCallNothingBack()
    {
        Shoot("", "");

        Assert.Empty(answers);
        Assert.Empty(gallery.Saved);
        Assert.Empty(Directory.GetFiles(world.Data, "*.png", SearchOption.AllDirectories));
    }

    [Fact]
    public void ADeniedGalleryAnswersFalse()
    {
        gallery.Answer = GalleryPermission.Denied;
        Shoot("shot.png", "");
        Assert.Equal(new[] { (1, false) }, answers);
    }

    /// <summary>
    /// The rows give the local path first, the reverse of Shoot's order. "a/../../outside.png"
    /// enters a, returns to the data folder and then climbs above it. A gallery name may not even
    /// hold a subfolder, while a local path such as "shots/last.png" is accepted.
    /// </summary>
    [Theory]
    [InlineData("../outside.png", "")]
    [InlineData("/tmp/abs.png", "")]
    [InlineData("a/../../outside.png", "")]
    [InlineData("", "../escape.png")]
    [InlineData("", "sub/escape.png")]
    public void NamesThatLeaveTheirFolderAreRefused(string localPath, string galleryName)
    {
        Shoot(galleryName, localPath);

        // Only one name is set in each row, so one failed answer is expected: kind 2 if it was the
        // local path, otherwise kind 1.
        Assert.Equal(new[] { (localPath != "" ? 2 : 1, false) }, answers);
        Assert.Contains(world.Errors, e => e.StartsWith("Save Failed:"));
        Assert.Empty(gallery.Saved);
        // Looks in the parent of the data folder, where "../outside.png" would have landed.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(world.Data)!, "outside.png")));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    public void SharingAMissingFileAnswersFalseEverywhere(RuntimePlatform platform)
    {
        // The world starts on Android, so the platform is set for both rows. The missing file is
        // answered without reaching the plugin.
        Application.platform = platform;
        PhoneUtility.ShareImageWithSystem(Path.Combine(world.Data, "none.png"), "Look", (kind, ok) => answers.Add((kind, ok)));

        Assert.Equal(new[] { (1, false) }, answers);
        Assert.Empty(world.Plugin.Calls);
    }

    /// <summary>
    /// The plugin's number decides the answer: 0 becomes true and -3 becomes false.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-3, false)]
    public void SharingOnAndroidAnswersWithThePluginsResult(int pluginAnswer, bool ok)
    {
        var file = Path.Combine(world.Data, "a.png");
        // One byte is enough, since sharing passes on the path and this test never decodes the
        // picture.
        File.WriteAllBytes(file, [1]);
        world.Plugin.Answer(NativeClassNames.NativeExtension, "ShareImageWithSystem", pluginAnswer);

        PhoneUtility.ShareImageWithSystem(file, "Look", (kind, k) => answers.Add((kind, k)));

        Assert.Equal(new[] { (1, ok) }, answers);
        Assert.Equal(new object?[] { file, "Look" }, world.Plugin.CallsOf("ShareImageWithSystem").Single().Args);
        Assert.True(Log.Memory.Contains($"path is :{file} Look"));
    }

    [Fact]
    public void SharingAnExistingFileOffAndroidOnlyLogs()
    {
        // Off Android an existing file gives no callback at all, unlike a missing one, which
        // answers false.
        Application.platform = RuntimePlatform.LinuxPlayer;
        var file = Path.Combine(world.Data, "a.png");
        File.WriteAllBytes(file, [1]);

        PhoneUtility.ShareImageWithSystem(file, "Look", (kind, ok) => answers.Add((kind, ok)));

        Assert.Empty(answers);
        Assert.True(Log.Memory.Contains($"path is :{file} Look"));
    }

    [Fact]
    public void ScriptsTakeScreenshotsWithACallbackOrAsARoutine()
    {
        // The first call hands over a callback directly; the second returns a routine that needs a
        // component to run it. Both finish within the single Step below, and each entry joins kind
        // and result, as in "2true".
        world.Run("""
            got = {}
            PhoneUtility.ScreenShot("", "a.png", function(kind, ok) got[#got + 1] = kind .. tostring(ok) end)
            local host = GameObject("host"):AddComponent(LuaBridgeBase)
            host:StartCoroutine(PhoneUtility.TakeScreenshotAndSave("g.png", "", function(kind, ok) got[#got + 1] = kind .. tostring(ok) end))
            """);
        world.Host.Step();

        Assert.Empty(world.Errors);
        Assert.Equal(new[] { "2true", "1true" }, world.Global<string[]>("got"));
    }

    private sealed class RecordingGallery : IGalleryService
    {
        public GalleryPermission Answer { get; set; } = GalleryPermission.Granted;

        public List<(string Album, string File, int Width)> Saved { get; } = new();

        public GalleryPermission SaveImageToGallery(Texture2D image, string album, string fileName)
        {
            // Only a granted answer records the picture, so an empty Saved list also holds for a
            // denied gallery.
            if (Answer == GalleryPermission.Granted) Saved.Add((album, fileName, image.width));
            return Answer;
        }
    }
}
