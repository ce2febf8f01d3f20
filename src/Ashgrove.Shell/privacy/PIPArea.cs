/*
 * Clones a template button once per entry and keeps each clone in a list together with its
 * visibility check. AddBtn only appends; the area's height and the checks take effect when Adjust
 * runs, so call it after adding entries or when a check's answer may have changed.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.Privacy;

/// <summary>A titled group of entry buttons on the settings page.</summary>
public sealed class PIPArea : Behaviour
{
    public const float HeadHeight = 100f;
    public const float ButtonHeight = 70f;

    public Text? labelHead;
    public Image? iconHead;

    /// <summary>The template entry; its parent holds the entries.</summary>
    public Button? btnPrefab;

    public List<BtnItem> btns = new();

    protected override void Start()
    {
        if (btnPrefab != null) btnPrefab.gameObject.SetActive(false);
    }

    public Transform BtnsRoot() =>
        (btnPrefab ?? throw new InvalidOperationException($"PIPArea '{gameObject.name}' has no template button")).transform.parent ?? transform;

    public BtnItem AddBtn(string btnName, Action? clickEvent) => AddBtn(btnName, clickEvent, null);

    public BtnItem AddBtn(string btnName, Action? clickEvent, Func<bool>? checkFunc)
    {
        var template = btnPrefab ?? throw new InvalidOperationException($"PIPArea '{gameObject.name}' has no template button");
        var btn = EngineObject.Instantiate(template.gameObject, BtnsRoot()).GetComponent<Button>()!;
        // A clone copies the template's active flag, which Start turns off, so it is switched on
        // explicitly.
        btn.gameObject.SetActive(true);
        var label = btn.transform.Find("name")?.GetComponent<Text>();
        if (label != null) label.text = btnName ?? "";
        if (clickEvent != null) btn.onClick.AddListener(clickEvent);
        var item = new BtnItem { btnName = btnName ?? "", clickEvent = clickEvent, checkFunc = checkFunc, btn = btn };
        btns.Add(item);
        return item;
    }

    /// <summary>Shows the entries whose check passes and sizes the area to them.</summary>
    public void Adjust()
    {
        // Counts shown entries for the height: three visible give 70 * 3 + 100 = 310, none leaves
        // the 100 of the head.
        int visible = 0;
        foreach (var item in btns)
        {
            bool show = item.checkFunc == null || item.checkFunc();
            if (item.btn != null) item.btn.gameObject.SetActive(show);
            if (show) visible++;
        }
        ((RectTransform)transform).SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, ButtonHeight * visible + HeadHeight);
    }
}
