/*
 * Shows one agreement page at a time in an overlay built from scratch at each opening. The three
 * public Open methods differ only in the page name and title they hand to the private Open, which
 * fetches the words through PageText and lays out the box, the scrolling text and the close
 * button. The properties expose the current page's parts, and Close takes the page down again.
 */
using System.Numerics;
using Ashgrove.Desktop.Platform;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop.Publisher;

/// <summary>
/// The publisher's agreement pages in the window: a scrollable text with a close button. The
/// text of a page is "publisher/agreements/{page}.txt" in the data folder when a tester put one
/// there, otherwise a short note of what the page is.
/// </summary>
public sealed class DesktopAgreements : IPublisherAgreements
{
    public const string UserAgreement = "user_agreement";
    public const string PrivacyPolicy = "privacy_policy";
    public const string IdentityAgreement = "identity_agreement";

    /// <summary>The page on screen, or null.</summary>
    public Canvas? Overlay { get; private set; }

    /// <summary>
    /// The name of the page on screen, such as "privacy_policy"; empty before the first opening and
    /// after Close.
    /// </summary>
    public string ShownPage { get; private set; } = "";

    /// <summary>
    /// Set by Open and left as it is by Close, so check Overlay before using it; the same goes for
    /// CloseButton.
    /// </summary>
    public ScrollRect? Scroll { get; private set; }

    public Button? CloseButton { get; private set; }

    public void OpenUserAgreement() => Open(UserAgreement, "用户协议 User agreement");

    public void OpenPrivacyPolicy() => Open(PrivacyPolicy, "隐私政策 Privacy policy");

    public void OpenIdentityAgreement() => Open(IdentityAgreement, "认证协议 Identity verification agreement");

    /// <summary>The page's text: the tester's file, or the note.</summary>
    public static string PageText(string page, string title)
    {
        // The file is looked up at each opening, so an edited text shows the next time without a
        // restart. A missing file leads silently to the note, an unreadable one does so after a
        // warning.
        var path = Path.Combine(Application.persistentDataPath, PublisherFiles.Folder, "agreements", page + ".txt");
        try
        {
            if (File.Exists(path)) return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Publisher: {page}.txt could not be read: {e.Message}");
        }
        return $"{title}\n\nThis is where the publisher shows its {title} page. " +
               $"Put the text in {PublisherFiles.Folder}/agreements/{page}.txt in the data folder to see it here.";
    }

    private void Open(string page, string title)
    {
        // Opening a page while another is up replaces it. The test is for a living object, as the
        // reference can outlast the canvas it points to.
        if (EngineObject.IsAlive(Overlay)) EngineObject.Destroy(Overlay!.gameObject);
        Log.Info($"Publisher: agreement page {page} shown");
        ShownPage = page;
        Overlay = OverlayBuilder.Canvas("Agreement");
        var dim = OverlayBuilder.Panel("Dim", Overlay.transform, new Color(0f, 0f, 0f, 0.6f));
        var box = OverlayBuilder.Panel("Box", dim.transform, new Color(0.95f, 0.95f, 0.95f, 1f), new Vector2(960, 620));
        var heading = OverlayBuilder.Label("Title", box.transform, title, 30, new Vector2(900, 50), new Vector2(0, 270));
        heading.color = Color.black;

        // Heights share the 620 box, whose edges are at 310 and -310: the title spans 245 to 295,
        // the viewport -220 to 240 and the button -298 to -242, so none overlap.
        var viewport = OverlayBuilder.Panel("Viewport", box.transform, Color.white, new Vector2(900, 460), new Vector2(0, 10));
        // Cuts off the text that runs past the viewport, while the white panel itself stays
        // visible.
        viewport.gameObject.AddComponent<Mask>().showMaskGraphic = true;
        var body = OverlayBuilder.Label("Text", viewport.transform, PageText(page, title), 22);
        body.color = Color.black;
        body.alignment = TextAnchor.UpperLeft;
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        body.verticalOverflow = VerticalWrapMode.Overflow;
        var content = body.rectTransform;
        // Anchored and pivoted at the viewport's top edge, so a longer text grows downwards and
        // the page opens at its first line.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        // The width is the viewport's 900 less 20. The height is at least the viewport's 460: a
        // text 1000 high leaves 540 to scroll, one 100 high leaves nothing.
        content.sizeDelta = new Vector2(-20f, Math.Max(460f, body.preferredHeight));

        Scroll = viewport.gameObject.AddComponent<ScrollRect>();
        Scroll.viewport = viewport.rectTransform;
        Scroll.content = content;
        Scroll.horizontal = false;
        Scroll.movementType = ScrollRect.MovementType.Clamped;
        CloseButton = OverlayBuilder.Button("Close", box.transform, "关闭 Close", new Vector2(200, 56), new Vector2(0, -270), Close);
    }

    private void Close()
    {
        if (EngineObject.IsAlive(Overlay)) EngineObject.Destroy(Overlay!.gameObject);
        // Dropping the reference tells readers of Overlay that no page is shown.
        Overlay = null;
        ShownPage = "";
    }
}
