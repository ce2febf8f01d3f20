/*
 * Exercises the privacy center's alert window through a PrivacyWorld, which builds the real layout
 * on a headless engine. Each test opens the settings page first, so there is a current page behind
 * the window, then calls Show with title, content, two action and label pairs and a final flag
 * that decides whether the backdrop closes the window. Height is checked from layout rects, button
 * wiring by invoking onClick directly, and one test sends a simulated mouse click through the
 * event system instead.
 */
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Privacy;

namespace Ashgrove.Shell.Tests.Privacy;

public class PrivacyAlertTests
{
    [Theory]
    [InlineData(0, 400f)]
    [InlineData(2000, 900f)]
    public void The_window_fits_its_content_between_400_and_900(int characters, float height)
    {
        using var world = new PrivacyWorld();
        world.OpenSettings();

        world.Alert.Show("t", new string('字', characters), null, null, null, null, true);

        var rect = world.Alert.root!.rect;
        Assert.Equal(height, rect.height);
        Assert.Equal(600f, rect.width);
    }

    [Fact]
    public void A_content_of_a_few_lines_sets_the_height_from_its_measure()
    {
        using var world = new PrivacyWorld();
        world.OpenSettings();
        var content = string.Join("\n", Enumerable.Repeat("第一行文字", 14));

        world.Alert.Show("t", content, null, null, null, null, true);

        float expected = Math.Clamp(world.Alert.lbContent!.preferredHeight + 270f, 400f, 900f);
        // Being strictly inside 401 to 899 shows that neither clamp bound was hit, so the
        // comparison below tests the measured text height plus 270 and not a fixed limit.
        Assert.InRange(expected, 401f, 899f);
        Assert.Equal(expected, world.Alert.root!.rect.height);
    }

    [Fact]
    public void Buttons_and_backdrop_follow_the_given_actions()
    {
        using var world = new PrivacyWorld();
        var settings = world.OpenSettings();
        var alert = world.Alert;
        int first = 0, second = 0;

        alert.Show("t", "c", () => first++, null, () => second++, "否", false);
        Assert.Same(settings, PIPPage.currentPage);
        Assert.True(settings.gameObject.activeSelf);
        Assert.Equal("确定", PrivacyWorld.Label(alert.btn1!, "lb_des"));
        Assert.Equal("否", PrivacyWorld.Label(alert.btn2!, "lb_des"));
        alert.btn1!.onClick.Invoke();
        alert.btn2!.onClick.Invoke();
        // The final argument of Show was false, so this backdrop click must leave the window open;
        // both buttons had actions, and running those does not close it either.
        alert.shadow!.onClick.Invoke();
        Assert.Equal((1, 1), (first, second));
        Assert.True(alert.gameObject.activeSelf);

        // A second showing replaces the earlier listeners; a button without an action closes.
        alert.Show("t", "c", null, "好", null, null, true);
        Assert.False(alert.btn2!.gameObject.activeSelf);
        Assert.Equal("好", PrivacyWorld.Label(alert.btn1, "lb_des"));
        alert.btn1.onClick.Invoke();
        // Unchanged counts prove that the first showing's listeners are gone from btn1.
        Assert.Equal((1, 1), (first, second));
        Assert.False(alert.gameObject.activeSelf);

        alert.Show("t", "c", null, null, () => second++, null, true);
        Assert.Equal("取消", PrivacyWorld.Label(alert.btn2, "lb_des"));
        alert.shadow.onClick.Invoke();
        Assert.False(alert.gameObject.activeSelf);
        Assert.True(settings.gameObject.activeSelf);
    }

    [Fact]
    public void A_click_on_the_backdrop_reaches_it_through_the_event_system()
    {
        using var world = new PrivacyWorld();
        world.OpenSettings();
        world.Alert.Show("t", "c", null, null, null, null, true);
        world.Frame(2);

        // A corner of the screen is outside the window and on the backdrop.
        Ashgrove.Engine.Input.SetMousePosition(new System.Numerics.Vector2(20, 20));
        // Press and release get a frame each, so the event system sees the button go down and then
        // up.
        Ashgrove.Engine.Input.SetMouseButtonState(0, true);
        world.Frame();
        Ashgrove.Engine.Input.SetMouseButtonState(0, false);
        world.Frame();

        Assert.False(world.Alert.gameObject.activeSelf);
    }
}
