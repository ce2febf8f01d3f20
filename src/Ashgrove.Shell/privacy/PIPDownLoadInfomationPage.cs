using Ashgrove.Engine;
using Ashgrove.Shell.Platform;

namespace Ashgrove.Shell.Privacy;

/// <summary>
/// Personal-information download: collects the device's and the account's information as plain
/// text each time it is shown, for the player to copy to the clipboard.
/// </summary>
public sealed class PIPDownLoadInfomationPage : PIPInfoQueryPage
{
    /// <summary>The collected text, one "label:value" line per known key.</summary>
    public string totalInfo = "";

    /// <summary>Shown for <see cref="CopiedNoteSeconds"/> once the text went to the clipboard, so the press is seen to have worked.</summary>
    public GameObject? copiedNote;

    public const float CopiedNoteSeconds = 2f;

    private float copiedLeft_;

    protected override void ClearItems() => totalInfo = "";

    /// <summary>Appends the lines of one answer, every known key in order.</summary>
    public override void CreateItems(IReadOnlyDictionary<string, object?> map)
    {
        if (map == null) return;
        AddKnownKeys(map, PIPInfoKeys.All, CreateItem);
    }

    public void CreateItem(string head, string msg) => totalInfo += head + ":" + msg + "\n";

    /// <summary>Offers the collected text for copying.</summary>
    public void Download()
    {
        var alert = GetPage<PIPAlertWindow>();
        alert.Show("个人信息下载", "您可以选择复制当前信息内容并粘贴至任意位置进行保存:" + "\n\n" + totalInfo,
            () =>
            {
                NativeExtension.TryCall("CopyTextToClipboard", [totalInfo]);
                alert.Close();
                ShowCopied();
            },
            "复制到剪贴板", null, null, true);
    }

    public void ShowCopied()
    {
        if (copiedNote == null) return;
        copiedNote.SetActive(true);
        copiedLeft_ = CopiedNoteSeconds;
    }

    // Real time, so the note goes away while the game is paused too.
    protected override void Update()
    {
        if (copiedLeft_ <= 0f) return;
        copiedLeft_ -= Time.unscaledDeltaTime;
        if (copiedLeft_ <= 0f && copiedNote != null) copiedNote.SetActive(false);
    }

    public override void InnerClose()
    {
        copiedLeft_ = 0f;
        if (copiedNote != null) copiedNote.SetActive(false);
        base.InnerClose();
    }

    public override Action? FindAction(string name) => name == nameof(Download) ? Download : base.FindAction(name);
}
