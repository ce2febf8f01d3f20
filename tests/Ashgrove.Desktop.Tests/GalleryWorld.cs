/*
 * Opens the WidgetGallery scene through its base class and gives tests lookup of elements by path
 * below the UI object, an element's centre as a screen point, and a simulated click. Centre's
 * result can go straight into Click.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// The widget gallery scene of the built-in content, ready to be driven.
/// </summary>
internal sealed class GalleryWorld : BuiltSceneWorld
{
    public const string SceneName = "WidgetGallery";

    public GalleryWorld()
        : base(null, SceneName, "gallery: ready", maxFrames: 30)
    {
    }

    public static Transform Find(string path) =>
        GameObject.Find("UI")?.transform.Find(path) ?? throw new InvalidOperationException("no object at UI/" + path);

    public static T Get<T>(string path) where T : Component =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at UI/{path}");

    /// <summary>The screen point at the centre of an element.</summary>
    public static Vector2 Centre(string path)
    {
        // Corners 0 and 2 are diagonal opposites, so their average is the centre.
        var corners = new Vector3[4];
        ((RectTransform)Find(path)).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    public void Click(Vector2 screenPoint)
    {
        // Pointer move, press and release each get a frame; set within one step, the press would
        // be overwritten before the scene saw it.
        Input.SetMousePosition(screenPoint);
        Host.Step();
        Input.SetMouseButtonState(0, true);
        Host.Step();
        Input.SetMouseButtonState(0, false);
        Host.Step();
    }
}
