/*
 * Builds the fixed scene that the window test draws, and exposes its objects so that the test can
 * work out where to sample the screenshot. The constructor does all the building: world objects
 * first, at z 0 in front of a camera at z -10, then a canvas whose elements come from Element.
 * ScreenRect turns an element back into screen pixels. Positions, sizes and colours are tied to
 * the test's checks, so moving or recolouring an object can put a sample point on something else.
 */
using System.Numerics;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Rendering;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Raylib.Tests;

/// <summary>
/// A scene with one of everything the window draws: a red cube, yellow particles and a green
/// line in the world; over it a canvas with a panel holding Chinese and Latin text, a blue
/// image under a mask, a magenta image drawn only outside its mask, and a button.
/// </summary>
internal sealed class TestScene
{
    public const string Caption = "灰林 Ashgrove";
    public static readonly Color Background = new(0.08f, 0.1f, 0.14f, 1f);

    public TestScene()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        Camera = cam.AddComponent<Camera>();
        Camera.backgroundColor = Background;
        cam.transform.position = new Vector3(0, 0, -10);

        Cube = Primitives.Create(PrimitiveType.Cube);
        Cube.transform.position = new Vector3(-3.5f, 1.5f, 0);
        Cube.transform.localScale = new Vector3(2, 2, 2);
        Cube.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.3f, 0);
        Cube.GetComponent<MeshRenderer>()!.material!.color = Color.red;

        // Two white cards: one faces the camera, the other turns its back (and must be culled).
        FrontCard = Primitives.Create(PrimitiveType.Quad);
        FrontCard.transform.position = new Vector3(-0.8f, 2.6f, 0);
        // Unlit, so that shading does not change the card's white; the test allows only 8 steps of
        // difference per channel.
        FrontCard.GetComponent<MeshRenderer>()!.material!.shader = Shader.Find("Unlit/Color")!;
        BackCard = Primitives.Create(PrimitiveType.Quad);
        BackCard.transform.position = new Vector3(0.8f, 2.6f, 0);
        BackCard.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        BackCard.GetComponent<MeshRenderer>()!.material!.shader = Shader.Find("Unlit/Color")!;

        var fx = new GameObject("Sparks");
        fx.transform.position = new Vector3(3.5f, 1.5f, 0);
        Particles = fx.AddComponent<ParticleSystem>();
        fx.AddComponent<ParticleSystemRenderer>();
        var main = Particles.main;
        main.startColor = new Color(1f, 0.9f, 0.1f, 1f);
        main.startSize = 0.6f;
        main.startSpeed = 0.5f;
        main.startLifetime = 3f;
        // The window test runs 30 frames of 1/60 s, so about 20 particles have been emitted by the
        // screenshot, and the 3 s lifetime keeps them alive until then.
        Particles.emission.rateOverTime = 40f;
        Particles.shape.radius = 0.3f;

        var lineObject = new GameObject("Line");
        Line = lineObject.AddComponent<LineRenderer>();
        // The line passes through (0, -1, 0), the point around which the test counts green pixels.
        Line.SetPositions([new Vector3(-5, -1, 0), new Vector3(5, -1, 0)]);
        Line.startWidth = Line.endWidth = 0.15f;
        Line.startColor = Line.endColor = Color.green;

        var canvasObject = new GameObject("UI", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        Canvas = canvasObject.GetComponent<Canvas>()!;
        new GameObject("EventSystem").AddComponent<EventSystem>();

        // Positions are offsets from the parent's centre: on a 1280 by 720 screen the panel is
        // centred at (640, 110) and spans y 50 to 170, clear of the button above it.
        Panel = Element("Panel", Canvas.transform, new Vector2(700, 120), new Vector2(0, -250), typeof(Image));
        Panel.GetComponent<Image>()!.color = new Color(0.25f, 0.25f, 0.3f, 1f);
        CaptionRect = Element("Caption", Panel, new Vector2(660, 100), Vector2.Zero, typeof(Text));
        var caption = CaptionRect.GetComponent<Text>()!;
        caption.text = Caption;
        // The test looks for the two Chinese characters in the first 128 px of the caption, 2 *
        // 64, and for the Latin word from 150 px on. A change of size, alignment or text moves the
        // glyphs out of those ranges.
        caption.fontSize = 64;
        caption.alignment = TextAnchor.MiddleLeft;
        caption.color = Color.white;

        // A 120 px mask over a 360 px wide blue image: only the middle third may show.
        MaskRect = Element("Mask", Canvas.transform, new Vector2(120, 120), new Vector2(-400, 200), typeof(Image), typeof(Mask));
        MaskRect.GetComponent<Mask>()!.showMaskGraphic = false;
        // On a 1280 px wide screen this image spans x 60 to 420 and its mask 180 to 300. The test
        // samples 60 px beyond each mask edge, at 120 and 360, where blue would appear if the mask
        // did not clip.
        MaskedRect = Element("Masked", MaskRect, new Vector2(360, 80), Vector2.Zero, typeof(Image));
        MaskedRect.GetComponent<Image>()!.color = new Color(0.1f, 0.3f, 1f, 1f);

        // A visible grey mask with a magenta image that draws only outside it.
        HoleRect = Element("Hole", Canvas.transform, new Vector2(120, 120), new Vector2(400, 200), typeof(Image), typeof(Mask));
        HoleRect.GetComponent<Image>()!.color = new Color(0.5f, 0.5f, 0.5f, 1f);
        // It has to be a child of the hole, because its stencil depth counts the enclosing masks.
        // Here the depth is 1; at depth 0 OutsideMasksImage returns the plain material and would
        // cover the grey as well.
        ShadeRect = Element("Shade", HoleRect, new Vector2(360, 80), Vector2.Zero, typeof(OutsideMasksImage));
        ShadeRect.GetComponent<Image>()!.color = new Color(1f, 0.1f, 0.9f, 1f);

        ButtonRect = Element("Button", Canvas.transform, new Vector2(200, 60), new Vector2(0, -120), typeof(Image), typeof(Button));
        ButtonRect.GetComponent<Image>()!.color = new Color(0.1f, 0.6f, 0.2f, 1f);
        var label = Element("Label", ButtonRect, new Vector2(200, 60), Vector2.Zero, typeof(Text)).GetComponent<Text>()!;
        label.text = "OK";
        label.fontSize = 32;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
    }

    public Camera Camera { get; }

    public GameObject Cube { get; }

    public GameObject FrontCard { get; }

    public GameObject BackCard { get; }

    public ParticleSystem Particles { get; }

    public LineRenderer Line { get; }

    public Canvas Canvas { get; }

    public RectTransform Panel { get; }

    public RectTransform CaptionRect { get; }

    public RectTransform MaskRect { get; }

    public RectTransform MaskedRect { get; }

    public RectTransform HoleRect { get; }

    public RectTransform ShadeRect { get; }

    public RectTransform ButtonRect { get; }

    /// <summary>The screen rectangle of a UI element (the canvas draws in screen pixels).</summary>
    public static Rect ScreenRect(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 2 the top right, so these two are enough for an
        // element that is not rotated.
        return Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    private static RectTransform Element(string name, Transform parent, Vector2 size, Vector2 position, params Type[] components)
    {
        // RectTransform goes first in the component list so that the object's transform is one,
        // which the cast on the next line relies on.
        var go = new GameObject(name, components.Prepend(typeof(RectTransform)).ToArray());
        var rt = (RectTransform)go.transform;
        // Parented before it is sized and placed, because the anchored position is relative to the
        // parent; false means that the world pose is not preserved.
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }
}
