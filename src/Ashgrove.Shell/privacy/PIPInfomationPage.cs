using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.Privacy;

/// <summary>
/// Personal-information query: asks the SDK for the device's and the account's information each
/// time it is shown and lists the known keys as rows, one set of rows per answer.
/// </summary>
public sealed class PIPInfomationPage : PIPPage
{
    /// <summary>The template row: a button with child texts "title" and "info".</summary>
    public GameObject? itemPrefab;

    /// <summary>The rows made since the page was last shown.</summary>
    public List<GameObject> items = new();

    protected override void Start()
    {
        if (itemPrefab != null) itemPrefab.SetActive(false);
    }

    public override void InnerShow()
    {
        base.InnerShow();
        foreach (var item in items) EngineObject.Destroy(item);
        items.Clear();
        var sdk = PIPSdk.Get("PIPInfomationPage");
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

    /// <summary>The rows of one answer: the identity row when it has a document number, then the other known keys in order.</summary>
    public void CreateItems(IReadOnlyDictionary<string, object?> map)
    {
        if (map == null) return;
        if (map.TryGetValue(PIPInfoKeys.IdentifyCode, out var codeValue))
        {
            var code = PIPInfoKeys.Format(nameof(PIPInfomationPage), PIPInfoKeys.IdentifyCode, PIPInfoKeys.Kind.Text, codeValue);
            if (code == null) return;
            string name = "";
            if (map.TryGetValue(PIPInfoKeys.IdentifyName, out var nameValue))
            {
                var n = PIPInfoKeys.Format(nameof(PIPInfomationPage), PIPInfoKeys.IdentifyName, PIPInfoKeys.Kind.Text, nameValue);
                if (n == null) return;
                name = n;
            }
            string content = "姓名:" + name + "\n证件号码:" + code;
            CreateItem("实名信息", "已认证", () => GetPage<PIPAlertWindow>().Show("实名信息", content, null, null, null, null, true));
        }
        foreach (var (key, label, kind) in PIPInfoKeys.AfterIdentity)
        {
            if (!map.TryGetValue(key, out var value)) continue;
            var text = PIPInfoKeys.Format(nameof(PIPInfomationPage), key, kind, value);
            if (text == null) return;
            CreateItem(label, text, null);
        }
    }

    /// <summary>A row from the template, after the rows already made.</summary>
    public GameObject CreateItem(string head, string msg, Action? clickAction)
    {
        var template = itemPrefab ?? throw new InvalidOperationException("PIPInfomationPage has no template row");
        var row = EngineObject.Instantiate(template, template.transform.parent);
        row.SetActive(true);
        SetText(row, "title", head);
        SetText(row, "info", msg);
        if (clickAction != null) row.GetComponent<Button>()?.onClick.AddListener(clickAction);
        items.Add(row);
        return row;
    }

    public string GetTime(long timeStamp) => PIPInfoKeys.GetTime(timeStamp);

    private static void SetText(GameObject row, string child, string value)
    {
        var label = row.transform.Find(child)?.GetComponent<Text>();
        if (label != null) label.text = value ?? "";
    }
}
