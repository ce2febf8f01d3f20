/*
 * Drives the menu scene in-process, without a window: each test opens its own GameSceneWorld on
 * the temporary data folder, sets the pointer or steps frames, and reads transforms and images
 * directly.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Desktop.Tests;

/// <summary>The menu's hover states, motion and scenery, headless with pointer events.</summary>
public sealed class GameMenuLookTests : TempDataFolder
{
    [Fact]
    public void AButtonGrowsUnderThePointerAndShrinksBackWhenItLeaves()
    {
        using var world = new GameSceneWorld(Data, 0);
        foreach (var name in new[] { "Start", "Shop", "Settings" })
        {
            var button = GameSceneWorld.Find(name);
            Input.SetMousePosition(GameSceneWorld.At(name));
            // The hover takes effect only as frames run, and both the growth and the exact return
            // to scale one must be complete within two.
            world.Host.Step(2);
            Assert.True(button.localScale.X > 1.03f, $"{name} grows under the pointer: {button.localScale}");
            Assert.Contains("game: hover " + name, world.LogLines);

            Input.SetMousePosition(new Vector2(640, 700));
            world.Host.Step(2);
            Assert.Equal(Vector3.One, button.localScale);
        }
    }

    [Fact]
    public void TheTitleAndTheCloudsMoveWhileTheMenuIsOpen()
    {
        using var world = new GameSceneWorld(Data, 0);
        var title = (RectTransform)GameSceneWorld.Find("Title");
        var cloud = (RectTransform)GameSceneWorld.Find("Cloud1");
        // The positions are copied before stepping, as the same transforms are read again thirty
        // frames later.
        var (t0, c0) = (title.anchoredPosition, cloud.anchoredPosition);
        world.Host.Step(30);
        Assert.NotEqual(t0.Y, title.anchoredPosition.Y);
        Assert.True(cloud.anchoredPosition.X > c0.X, "the cloud drifts to the right");
    }

    [Fact]
    public void TheHillsAndTheCastleAreDrawnAtTheirOwnSizeNotStretched()
    {
        using var world = new GameSceneWorld(Data, 0);
        foreach (var name in new[] { "Hills", "Castle" })
        {
            var image = GameSceneWorld.Get<Image>(name);
            var rect = image.rectTransform.rect;
            var texture = image.sprite!.texture!;
            // Only enlargement fails: a texture larger than its rectangle passes, while one
            // smaller in either direction would have to be stretched.
            Assert.True(texture.width >= rect.width && texture.height >= rect.height, $"{name}: a {texture.width} x {texture.height} texture on {rect.width} x {rect.height}");
        }
    }
}
