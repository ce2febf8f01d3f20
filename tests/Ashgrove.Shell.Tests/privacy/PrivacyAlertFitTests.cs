/*
 * Checks that the alert window fits the screen at different sizes and that long messages scroll.
 * The window's height stays between 400 and 900 units, and a screen too short for it shrinks the
 * whole window by one scale factor. Tests open the alert through Show and compare its world
 * corners with the screen, running a frame where a resize or a pointer press has to be noticed.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.Tests.Privacy;

/// <summary>The alert window stays whole on screen when its clamped height is more than the screen has.</summary>
public class PrivacyAlertFitTests
{
    /// <summary>
    /// Long enough to push the window to its 900-unit limit and still overflow the text view.
    /// </summary>
    private static readonly string Long = new('字', 2000);

    /// <summary>
    /// The scale is the screen height less 40, divided by the window height, and never above 1. A
    /// 720-high screen gives 680 / 900, about 0.756; 400 with a short message gives 360 / 400 =
    /// 0.9; 1000 gives 960 / 900, which is capped at 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2000, (720 - 40) / 900f)] // landscape: 900 units in a 720-unit canvas
    [InlineData(1280, 720, 0, 1f)] // a short message fits as it is
    [InlineData(1280, 1000, 2000, 1f)]
    [InlineData(1080, 2340, 2000, 1f)] // a tall phone has room below its cut-out
    [InlineData(1080, 400, 0, (400 - 40) / 400f)]
    public void The_window_keeps_its_size_and_is_scaled_to_lie_inside_the_screen(int width, int height, int characters, float scale)
    {
        using var world = new PrivacyWorld(width, height);
        world.OpenSettings();

        world.Alert.Show("个人信息下载", new string('字', characters), () => { }, "复制到剪贴板", null, null, true);

        var root = world.Alert.root!;
        // The rect is measured before scaling, so it keeps 400 or 900 however much the window is
        // shrunk.
        Assert.Equal(characters == 0 ? 400f : 900f, root.rect.height);
        Assert.Equal(600f, root.rect.width);
        Assert.Equal(scale, root.localScale.X, 4);
        Assert.Equal(scale, root.localScale.Y, 4);
        AssertOnScreen(root, width, height, "the window");
        AssertOnScreen((RectTransform)world.Alert.lbTitle!.transform, width, height, "the title");
        AssertOnScreen((RectTransform)world.Alert.btn1!.transform, width, height, "the first button");
    }

    [Fact]
    public void A_window_resized_while_the_alert_is_open_refits_it_in_the_next_frame()
    {
        // At 1200 the window has 1160 units of room for its 900, so it starts unscaled.
        using var world = new PrivacyWorld(1280, 1200);
        world.OpenSettings();
        world.Alert.Show("t", Long, null, null, null, null, true);
        Assert.Equal(1f, world.Alert.root!.localScale.X);

        Screen.height = 720;
        // Show isn't called again; the frame alone must pick up the new height.
        world.Frame();
        AssertOnScreen(world.Alert.root, 1280, 720, "the window after the resize");

        Screen.height = 1200;
        world.Frame();
        // The scale must grow back to 1 when room returns, not stay at the smaller value.
        Assert.Equal(1f, world.Alert.root.localScale.X);
    }

    [Fact]
    public void The_pointer_reaches_the_button_where_the_scaled_window_draws_it()
    {
        using var world = new PrivacyWorld();
        world.OpenSettings();
        int copied = 0;
        world.Alert.Show("个人信息下载", Long, () => copied++, "复制到剪贴板", null, null, false);
        world.Frame(2);
        // Confirms that the default screen really shrinks the window, since the click would prove
        // little at full size.
        Assert.True(world.Alert.root!.localScale.X < 1f);

        // The middle of the button as drawn, which an unscaled layout would put below the screen.
        var corners = new Vector3[4];
        ((RectTransform)world.Alert.btn1!.transform).GetWorldCorners(corners);
        // Corners 0 and 2 lie opposite each other, so their average is the button's middle.
        Input.SetMousePosition(new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        // Press and release fall in separate frames, so the input system sees both changes and
        // counts one click.
        Input.SetMouseButtonState(0, true);
        world.Frame();
        Input.SetMouseButtonState(0, false);
        world.Frame();

        Assert.Equal(1, copied);
    }

    [Fact]
    public void A_message_longer_than_the_window_scrolls_inside_it_and_each_showing_starts_at_its_top()
    {
        using var world = new PrivacyWorld();
        world.OpenSettings();
        var alert = world.Alert;
        alert.Show("t", Long, null, null, null, null, true);
        world.Frame();

        var label = alert.lbContent!.rectTransform;
        var scroll = label.parent!.GetComponent<ScrollRect>()!;
        Assert.Same(label, scroll.content);
        // The whole text is laid out, none of it cut: the view clips what does not fit.
        Assert.Equal(alert.lbContent.preferredHeight, label.rect.height, 1);
        // The text must be taller than its view, or there would be nothing to scroll.
        Assert.True(label.rect.height > scroll.viewRect.rect.height);

        // In a ScrollRect 0 is the bottom and 1 the top, so the text moves up and its Y becomes
        // positive.
        scroll.verticalNormalizedPosition = 0; // scrolled to the end
        world.Frame();
        Assert.True(label.anchoredPosition.Y > 0);
        alert.Close();
        alert.Show("t", Long, null, null, null, null, true);
        // Read straight after Show with no frame between, so Show itself must reset the position.
        Assert.Equal(0f, label.anchoredPosition.Y);
    }

    /// <summary>
    /// Tests all four corners, so a window partly off any edge fails. The 0.01 margin allows for
    /// floating-point rounding.
    /// </summary>
    private static void AssertOnScreen(RectTransform rect, int width, int height, string what)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        foreach (var c in corners)
        {
            Assert.True(c.X >= -0.01f && c.X <= width + 0.01f && c.Y >= -0.01f && c.Y <= height + 0.01f,
                $"{what}: corner {c} is outside the {width}x{height} screen");
        }
    }
}
