using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Shell.Battle;

namespace Ashgrove.Desktop.Tests;

public class GalleryGuiShakeTests
{
    [Fact]
    public void ThePanelsButtonStartsTheShakeAndThePanelMovesWithIt()
    {
        using var world = new GalleryWorld();
        var panel = GalleryWorld.Get<CameraShakeGUIPanel>("GUIShake");
        var shake = GalleryWorld.Get<CameraShake>("GUIShake");
        var still = PanelBounds();
        Assert.Equal(new Vector2(panel.rect.x, 720 - panel.rect.yMax), still.min);
        Assert.Empty(world.Errors);

        // The button sits at the panel's right end.
        var button = new Vector2(panel.rect.xMax - panel.buttonWidth / 2 - 6, 720 - panel.rect.center.Y);
        world.Click(button);
        Assert.Contains("gallery: GUI shake 1", world.LogLines);
        Assert.True(shake.IsShaking());

        var offsets = new List<Vector2>();
        while (shake.IsShaking() && offsets.Count < 300)
        {
            world.Host.Step();
            var moved = PanelBounds().min - still.min;
            // The shake's GUI offset, drawn in the same frame (GUI y grows downwards, the draw list's upwards).
            if (shake.IsShaking()) Assert.True(Vector2.Distance(new Vector2(shake.ShakeRect.x, -shake.ShakeRect.y), moved) < 1e-3f, $"moved {moved}, shaken {shake.ShakeRect.position}");
            offsets.Add(moved);
        }
        Assert.False(shake.IsShaking());
        Assert.Contains(offsets, o => o.Length() > 8f);
        // What moved is the panel, by the shake's offset, and it comes back to rest.
        Assert.All(offsets, o => Assert.True(o.Length() < 40f, $"moved {o}"));
        Assert.Equal(still, PanelBounds());
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ThePanelSpeaksTheGallerysLanguage()
    {
        using var world = new GalleryWorld();
        var panel = GalleryWorld.Get<CameraShakeGUIPanel>("GUIShake");
        Assert.Equal("震动", panel.buttonText);

        world.Click(GalleryWorld.Centre("Canvas/Header/Language"));

        Assert.Equal("Shake", panel.buttonText);
        Assert.StartsWith("Immediate GUI", panel.title);
    }

    // The panel's background: the first untextured draw of the GUI's draw list (bottom-left pixels).
    private static (Vector2 min, Vector2 max) PanelBounds()
    {
        var list = GUI.drawList;
        var cmd = list.Commands.ToArray().First(c => c.font == null);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = cmd.indexStart; i < cmd.indexStart + cmd.indexCount; i++)
        {
            var p = list.Vertices[list.Indices[i]].position;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }
}
