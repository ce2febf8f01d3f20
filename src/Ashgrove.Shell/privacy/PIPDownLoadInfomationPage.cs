using Ashgrove.Shell.Platform;

namespace Ashgrove.Shell.Privacy;

/// <summary>
/// Personal-information download: collects the device's and the account's information as plain
/// text each time it is shown, for the player to copy to the clipboard.
/// </summary>
public sealed class PIPDownLoadInfomationPage : PIPPage
{
    /// <summary>The collected text, one "label:value" line per known key.</summary>
    public string totalInfo = "";

    public override void InnerShow()
    {
        base.InnerShow();
        totalInfo = "";
        var sdk = PIPSdk.Get("PIPDownLoadInfomationPage");
        if (sdk == null) return;
        sdk.DeviceInfo.QueryPrivacyInfo(PIPSdk.OnMain<IReadOnlyDictionary<string, object?>>(sdk, OnAnswer), PIPSdk.OnMain<int, string>(sdk, OnFailure));
        sdk.Account.QueryAccountInfo(PIPSdk.OnMain<IReadOnlyDictionary<string, object?>>(sdk, OnAnswer), PIPSdk.OnMain<int, string>(sdk, OnFailure));
    }

    private void OnAnswer(IReadOnlyDictionary<string, object?> map)
    {
        PIPInfoKeys.LogKeys(map);
        CreateItems(map);
    }

    private static void OnFailure(int code, string msg) => PIPInfoKeys.LogFailure(code);

    /// <summary>Appends the lines of one answer, every known key in order.</summary>
    public void CreateItems(IReadOnlyDictionary<string, object?> map)
    {
        if (map == null) return;
        foreach (var (key, label, kind) in PIPInfoKeys.All)
        {
            if (!map.TryGetValue(key, out var value)) continue;
            var text = PIPInfoKeys.Format(nameof(PIPDownLoadInfomationPage), key, kind, value);
            if (text == null) return;
            CreateItem(label, text);
        }
    }

    public void CreateItem(string head, string msg) => totalInfo += head + ":" + msg + "\n";

    public string GetTime(long timeStamp) => PIPInfoKeys.GetTime(timeStamp);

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
