using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.Privacy;

/// <summary>
/// The privacy center's message window: a title, a content text sized to fit, one or two
/// buttons and a full-screen backdrop. It is a window page, so the current page stays below it.
/// </summary>
public sealed class PIPAlertWindow : PIPPage
{
    public const float Width = 600f;
    public const float MinHeight = 400f;
    public const float MaxHeight = 900f;

    // Title bar and buttons around the content text.
    private const float ContentMargin = 30f;
    private const float FrameHeight = 240f;

    public Text? lbTitle;
    public Text? lbContent;

    /// <summary>The buttons; each has a child text "lb_des".</summary>
    public Button? btn1;
    public Button? btn2;

    public Button? shadow;
    public RectTransform? root;

    public void Show(string title, string content, Action? btn1Action, string? btn1Str, Action? btn2Action, string? btn2Str, bool shadowClose)
    {
        if (lbTitle != null) lbTitle.text = title ?? "";
        if (lbContent != null) lbContent.text = content ?? "";

        if (root != null)
        {
            root.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, Width);
            float needed = lbContent == null ? 0f : lbContent.preferredHeight;
            root.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, Math.Clamp(needed + ContentMargin + FrameHeight, MinHeight, MaxHeight));
        }

        SetUp(btn1, true, btn1Str ?? "确定", btn1Action);
        SetUp(btn2, btn2Action != null, btn2Str ?? "取消", btn2Action);
        if (shadow != null)
        {
            shadow.onClick.RemoveAllListeners();
            if (shadowClose) shadow.onClick.AddListener(Close);
        }
        Show();
    }

    private void SetUp(Button? button, bool shown, string label, Action? action)
    {
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.gameObject.SetActive(shown);
        if (!shown) return;
        var text = button.transform.Find("lb_des")?.GetComponent<Text>();
        if (text != null) text.text = label;
        button.onClick.AddListener(action ?? Close);
    }
}
