/*
 * Checks how long the download page's copied note stays visible after a copy, and that closing the
 * page hides it early.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Privacy;

namespace Ashgrove.Shell.Tests.Privacy;

public class CopiedNoteTests
{
    [Fact]
    public void CopyingShowsTheCopiedNoteForTwoSecondsAndLeavingThePageHidesIt()
    {
        using var world = new PrivacyWorld();
        Application.platform = RuntimePlatform.Android;
        PlatformServices.Plugin = new Platform.RecordingPlugin();
        var page = PIPPage.GetPage<PIPDownLoadInfomationPage>();
        page.Show(world.OpenSettings());
        world.Frame();
        var note = page.copiedNote!;
        Assert.False(note.activeSelf);

        // Copying takes two clicks: the page's Download action opens the alert, and the alert's
        // first button does the copy.
        void Copy()
        {
            page.transform.GetComponentsInChildren<PIPPageAction>().Single(a => a.action == "Download").GetComponent<Button>()!.onClick.Invoke();
            world.Alert.btn1!.onClick.Invoke();
        }

        Copy();
        Assert.True(note.activeSelf);
        Assert.Equal("已复制到剪贴板", note.GetComponentInChildren<Text>()!.text);
        // Sixty frames make one second here. The next 70 bring the total to 130, past the
        // two-second mark at 120.
        world.Frame(60);
        Assert.True(note.activeSelf, "still there after one second");
        world.Frame(70);
        Assert.False(note.activeSelf);

        // No frame runs after this copy, so only Close can have hidden the note.
        Copy();
        Assert.True(note.activeSelf);
        page.Close();
        Assert.False(note.activeSelf);
    }
}
