/*
 * Builds a small canvas with one TextPro label, then gives that same label a new random markup,
 * font size and box in every iteration. Each round steps the host, checks the link ranges through
 * Check and sends one click. The label, the screen size and the static sprite loader are shared by
 * the whole run, so state left by one markup is still there when the next arrives.
 */
using System.Numerics;
using System.Text;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.UI;

namespace Ashgrove.Bench.Fuzz;

/// <summary>
/// Rich text with random markup: links, inline images, colour, size and style tags, opened and
/// closed in any order, cut off or nested. Rules: building the output text, the mesh and the link
/// boxes never throws; every link's vertex range lies inside the output text's vertices; a click anywhere is taken without an error.
/// </summary>
public static class RichTextFuzz
{
    /// <summary>
    /// Whole tags, broken tags and bare delimiters are mixed so that joined pieces can also form
    /// tags that no single entry holds. Sizes such as 0, -1 and 1e40 try the number handling, and
    /// the lone surrogate and the emoji try text where a char is not a character.
    /// </summary>
    private static readonly string[] Pieces =
    [
        "<a href=go>", "<a href=>", "<a href=\"x y\">", "<a href=a href=b>", "</a>", "<a>", "<quad name=star size=20 width=1 />",
        "<quad name=missing size=0 width=-1/>", "<quad name= size=99999 width=1e40 />", "<quad", "<color=#ff0000>", "<color=red>",
        "<color=#zz>", "</color>", "<b>", "</b>", "<i>", "</i>", "<size=40>", "<size=-3>", "</size>", "<", ">", "/>", "=", "\"",
        "\n", "\r\n", "\t", " ", "word", "é", "\u0000", "\uD800", "😀", "<<a href=x>>", "</a></a>", "&lt;",
    ];

    public static FuzzReport Run(int count, int seed)
    {
        var report = new FuzzReport("rich text");
        var m = new Mutator(seed);
        using var host = new HeadlessHost(FuzzFolders.New("richtext"));
        Screen.width = 1280;
        Screen.height = 720;
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var go = new GameObject("label", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(canvas.transform, false);
        rt.sizeDelta = new Vector2(300, 200);
        var text = go.AddComponent<TextPro>();
        var star = new Sprite(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f)) { name = "star" };
        // The loader is static and would outlive this run, hence the reset in the finally block.
        // Names other than "star" get null, so the path without a sprite is exercised too.
        TextPro.funLoadSprite = name => name == "star" ? star : null;
        string clicked = "";
        text.onHrefClick = name => clicked = name;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var sb = new StringBuilder();
                int n = m.Next(12);
                for (int k = 0; k < n; k++) sb.Append(m.Chance(0.7) ? m.Pick(Pieces) : m.Noise(m.Next(6)));
                var markup = sb.ToString();
                report.Tried();
                try
                {
                    // Adding 1 keeps a draw of 0 from becoming font size 0; the box below may
                    // still shrink to nothing.
                    text.fontSize = 1 + m.Next(60);
                    rt.sizeDelta = new Vector2(m.Next(400), m.Next(200));
                    text.text = markup;
                    // The frame has to run before Check, which reads the output text and link
                    // ranges belonging to the markup just set.
                    host.Step();
                    Check(report, markup, text);
                    var click = new PointerEventData(null) { position = new Vector2(m.Next(1280), m.Next(720)) };
                    text.OnPointerClick(click);
                }
                catch (Exception e)
                {
                    report.Fail(markup, "threw " + e.GetType().Name + ": " + e.Message);
                }
            }
        }
        finally
        {
            TextPro.funLoadSprite = null;
        }
        _ = clicked;
        return report;
    }

    private static void Check(FuzzReport report, string markup, TextPro text)
    {
        // Four vertices per char of the output text: "word" gives 16, so valid indices run from 0
        // to 15.
        int vertices = 4 * text.outputText.Length;
        foreach (var link in text.hrefInfos)
        {
            // endIndex is inclusive, and the + 1 admits an empty link: start 8 with end 7 passes,
            // start 9 with end 7 fails.
            if (link.startIndex < 0 || link.endIndex >= vertices || link.startIndex > link.endIndex + 1)
                report.Fail(markup, $"link {link.name} covers vertices {link.startIndex}..{link.endIndex} of {vertices}");
        }
    }
}
