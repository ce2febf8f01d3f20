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
            },
            "复制到剪贴板", null, null, true);
    }

    public override Action? FindAction(string name) => name == nameof(Download) ? Download : base.FindAction(name);
}
