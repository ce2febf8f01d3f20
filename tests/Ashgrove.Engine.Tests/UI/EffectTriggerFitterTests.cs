/*
 * Checks mesh effects, the aspect ratio fitter and the event trigger. The effect tests call
 * Rebuild on an image directly and read its mesh, so they need no frame, whereas the fitter and
 * trigger tests go through the world's frames and clicks. HalfWhiteSquare supplies the image for
 * the effect tests: a plain quad of four vertices and six indices, which makes the copies easy to
 * count.
 */
using System.Numerics;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tests.UI;

public class EffectTriggerFitterTests : IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The alpha is written as 128 / 255 so that it converts to exactly 128 in the vertex colours.
    /// </summary>
    private Image HalfWhiteSquare()
    {
        var img = world.Element("img", new Vector2(100, 100), default, typeof(Image)).GetComponent<Image>()!;
        img.color = new Color(1, 1, 1, 128 / 255f);
        return img;
    }

    /// <summary>
    /// The shadow's colour is left at its default, black with alpha 128. Multiplied by the
    /// graphic's alpha that is 128 × 128 / 255, about 64; without it, 128 stays.
    /// </summary>
    [Theory]
    [InlineData(true, 64)]
    [InlineData(false, 128)]
    public void Shadow_puts_an_offset_tinted_copy_of_the_mesh_beneath_it(bool useGraphicAlpha, byte shadowAlpha)
    {
        var img = HalfWhiteSquare();
        var shadow = img.gameObject.AddComponent<Shadow>();
        shadow.effectDistance = new Vector2(3, -3);
        shadow.useGraphicAlpha = useGraphicAlpha;
        img.Rebuild();

        var v = img.meshVertices;
        Assert.Equal(8, v.Count);
        // Vertices 0 to 3 are the shadow and 4 to 7 the original, so each shadow corner is
        // compared with the original corner four places on.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(v[i + 4].position + new Vector3(3, -3, 0), v[i].position);
            Assert.Equal(new Color32(0, 0, 0, shadowAlpha), v[i].color);
            Assert.Equal(new Color32(255, 255, 255, 128), v[i + 4].color);
        }
        // The copy's triangles come first (drawn first), the original's follow on the moved block.
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4], img.meshIndices);

        // Disabling the effect and rebuilding must give back the plain quad, which shows that
        // copies do not pile up from one rebuild to the next.
        shadow.enabled = false;
        img.Rebuild();
        Assert.Equal(4, img.meshVertices.Count);
    }

    [Fact]
    public void Outline_adds_four_copies_one_per_diagonal_and_keeps_the_original_last()
    {
        var img = HalfWhiteSquare();
        img.gameObject.AddComponent<Outline>().effectDistance = new Vector2(2, 1);
        img.Rebuild();

        var v = img.meshVertices;
        // Four copies and the original make five quads: 5 × 4 vertices and 5 × 6 indices. The
        // original is the last block, starting at vertex 16.
        Assert.Equal(20, v.Count);
        Assert.Equal(30, img.meshIndices.Count);
        var original = v[16].position;
        // The first corner of each block is enough to find its offset. Comparing sets leaves the
        // order of the copies open, but a repeated diagonal would leave one missing and fail.
        var offsets = Enumerable.Range(0, 4).Select(k => v[k * 4].position - original).Select(d => new Vector2(d.X, d.Y)).ToHashSet();
        Assert.Equal(new HashSet<Vector2> { new(2, 1), new(2, -1), new(-2, 1), new(-2, -1) }, offsets);
        Assert.All(img.meshIndices, i => Assert.InRange(i, 0, 19));
    }

    /// <summary>
    /// Rows hold mode, ratio (width / height), starting size and expected size, for a parent of 400
    /// × 200. At ratio 1, fitting inside is limited by the height and gives 200 × 200, while
    /// enveloping must cover the width and gives 400 × 400. The two control modes keep one side and
    /// derive the other: 300 / 2 = 150, and 100 × 0.5 = 50.
    /// </summary>
    public static TheoryData<AspectRatioFitter.AspectMode, float, Vector2, Vector2> Fits => new()
    {
        { AspectRatioFitter.AspectMode.FitInParent, 1f, new(10, 10), new(200, 200) },
        { AspectRatioFitter.AspectMode.FitInParent, 4f, new(10, 10), new(400, 100) },
        { AspectRatioFitter.AspectMode.EnvelopeParent, 1f, new(10, 10), new(400, 400) },
        { AspectRatioFitter.AspectMode.WidthControlsHeight, 2f, new(300, 10), new(300, 150) },
        { AspectRatioFitter.AspectMode.HeightControlsWidth, 0.5f, new(10, 100), new(50, 100) },
        { AspectRatioFitter.AspectMode.None, 2f, new(30, 40), new(30, 40) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Aspect_ratio_fitter_sizes_its_rectangle_to_the_ratio(AspectRatioFitter.AspectMode mode, float ratio, Vector2 startSize, Vector2 expected)
    {
        var parent = world.Element("parent", new Vector2(400, 200));
        var child = UiWorld.Element("child", parent, startSize, default, typeof(AspectRatioFitter));
        var fitter = child.GetComponent<AspectRatioFitter>()!;
        fitter.aspectMode = mode;
        fitter.aspectRatio = ratio;
        world.Frame();

        Assert.Equal(expected, new Vector2(child.rect.width, child.rect.height));
    }

    [Fact]
    public void Event_trigger_calls_the_entries_of_the_event_in_list_order()
    {
        var img = world.Element("img", new Vector2(100, 100), default, typeof(Image));
        var trigger = img.gameObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        void Add(EventTriggerType type, string label) =>
            trigger.triggers.Add(new EventTrigger.Entry { eventID = type, callback = Callback(label) });
        EventTrigger.TriggerEvent Callback(string label)
        {
            var e = new EventTrigger.TriggerEvent();
            e.AddListener(d => log.Add($"{label} {((PointerEventData)d).position.X}"));
            return e;
        }
        // The down entry sits between the two clicks but must be logged first, because the press
        // comes before the click; list order matters just among entries of the same event. The
        // scroll entry must stay silent.
        Add(EventTriggerType.PointerClick, "click 1");
        Add(EventTriggerType.PointerDown, "down");
        Add(EventTriggerType.PointerClick, "click 2");
        Add(EventTriggerType.Scroll, "scroll");
        // An entry added while an event runs waits for the next one.
        var adding = new EventTrigger.TriggerEvent();
        adding.AddListener(_ => Add(EventTriggerType.PointerUp, "late up"));
        // This callback appends to the list while the trigger is going through it. The click must
        // survive that, and "late up" must be missing from the log.
        trigger.triggers.Add(new EventTrigger.Entry { eventID = EventTriggerType.PointerUp, callback = adding });

        world.Click(new Vector2(640, 360));

        Assert.Equal(["down 640", "click 1 640", "click 2 640"], log);
    }
}
