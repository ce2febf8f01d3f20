using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.Privacy;

/// <summary>
/// Personal-information query: asks the SDK for the device's and the account's information each
/// time it is shown and lists the known keys as rows, one set of rows per answer.
/// </summary>
public sealed class PIPInfomationPage : PIPInfoQueryPage
{
    /// <summary>The template row: a button with child texts "title" and "info".</summary>
    public GameObject? itemPrefab;

    /// <summary>The rows made since the page was last shown.</summary>
    public List<GameObject> items = new();

    protected override void Start()
    {
        if (itemPrefab != null) itemPrefab.SetActive(false);
    }

    protected override void ClearItems()
    {
        foreach (var item in items) EngineObject.Destroy(item);
        items.Clear();
    }

    /// <summary>The rows of one answer: the identity row when it has a document number, then the other known keys in order.</summary>
    public override void CreateItems(IReadOnlyDictionary<string, object?> map)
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
        AddKnownKeys(map, PIPInfoKeys.AfterIdentity, (label, text) => CreateItem(label, text, null));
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

    private static void SetText(GameObject row, string child, string value)
    {
        var label = row.transform.Find(child)?.GetComponent<Text>();
        if (label != null) label.text = value ?? "";
    }
}
