using System.Numerics;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.Privacy;

/// <summary>
/// The privacy center's message window: a title, a content text sized to fit, one or two
/// buttons and a full-screen backdrop. It is a window page, so the current page stays below it.
/// The window's size is in the layout's units, up to 900 high; where the page (the screen's safe
/// area) is smaller, as a landscape canvas of 720 units is, the window is scaled down as a whole
/// to fit. Scaling keeps its rectangle, so the text wraps where it was measured and the title and
/// the buttons stay on screen; what the clamped height cannot show scrolls inside the window.
/// </summary>
public sealed class PIPAlertWindow : PIPPage, ILayoutController
{
    public const float Width = 600f;
    public const float MinHeight = 400f;
    public const float MaxHeight = 900f;

    // Title bar and buttons around the content text.
    private const float ContentMargin = 30f;
    private const float FrameHeight = 240f;

    /// <summary>Space left between a window that had to be scaled down and the page's edges.</summary>
    public const float FitMargin = 20f;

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
        if (lbContent != null)
        {
            lbContent.text = content ?? "";
            // A message longer than the window scrolls inside it; each showing starts at its top.
            if (lbContent.transform.parent?.GetComponent<ScrollRect>() is { } scroll && scroll.content == lbContent.rectTransform)
            {
                scroll.StopMovement();
                lbContent.rectTransform.anchoredPosition = Vector2.Zero;
            }
        }

        if (root != null)
        {
            root.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, Width);
            float needed = lbContent == null ? 0f : lbContent.preferredHeight;
            root.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, Math.Clamp(needed + ContentMargin + FrameHeight, MinHeight, MaxHeight));
            Fit();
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

    /// <summary>
    /// Scales the window uniformly so that its rectangle lies inside the page, less
    /// <see cref="FitMargin"/> on each side; a window that fits keeps scale 1.
    /// </summary>
    public void Fit()
    {
        if (root == null || transform is not RectTransform page) return;
        var room = page.rect.size - new Vector2(2 * FitMargin);
        var size = root.rect.size;
        float scale = 1f;
        if (size.X > 0 && size.Y > 0 && room.X > 0 && room.Y > 0) scale = Math.Min(1f, Math.Min(room.X / size.X, room.Y / size.Y));
        var wanted = new Vector3(scale, scale, 1f);
        if (root.localScale != wanted) root.localScale = wanted;
    }

    // The UI pass lays out every frame after the canvas has followed the screen, so a window
    // resized while the alert is open is refitted before it is drawn.
    public void SetLayoutHorizontal()
    {
    }

    public void SetLayoutVertical() => Fit();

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
