/*
 * Drives an input field and a slider with simulated input and checks what they store, show and
 * report. xUnit creates a new instance of the class per test, so the UiWorld is not shared between
 * tests and is disposed after each. A test builds its elements, attaches listeners, then
 * alternates input with frames, since queued text reaches a field when a frame runs.
 */
using System.Numerics;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tests.UI;

public class ControlTests : IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void InputFieldTakesTypedTextWhileFocusedWithinItsLimit()
    {
        var rt = world.Element("field", new Vector2(300, 40), default, typeof(Image), typeof(InputField));
        var label = UiWorld.Element("label", rt, new Vector2(280, 30), default, typeof(Text)).GetComponent<Text>()!;
        var field = rt.GetComponent<InputField>()!;
        field.textComponent = label;
        field.characterLimit = 5;
        var changes = new List<string>();
        var ended = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ended.Add);
        world.Frame();

        // This frame has to use up the text while nothing is focused; if it stayed queued, it
        // would show up after the click below.
        Input.AddText("ignored");
        world.Frame();
        Assert.Equal("", field.text);

        world.Click(new Vector2(640, 360));
        Assert.True(field.isFocused);
        Input.AddText("abcdefg");
        world.Frame();
        Assert.Equal("abcde", field.text);
        Assert.Equal("abcde", label.text);
        Input.AddText("\b");
        world.Frame();
        Input.QueueKeyPress(KeyCode.Return);
        world.Frame(2);

        Assert.Equal(new[] { "abcde", "abcd" }, changes);
        Assert.Equal(new[] { "abcd" }, ended);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void SliderFollowsThePointerAlongItsLength()
    {
        var rt = world.Element("slider", new Vector2(200, 20), default, typeof(Image), typeof(Slider));
        var fill = UiWorld.Element("fill", rt, Vector2.Zero);
        var slider = rt.GetComponent<Slider>()!;
        slider.minValue = 0;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        slider.fillRect = fill;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        world.Frame();

        // The slider is 200 wide and centred on x = 640, so it starts at 540. 60 / 200 of the
        // range 0..10 is 3; 150 / 200 is 7.5, which whole numbers round to 8.
        world.Press(new Vector2(540 + 60, 360));
        Assert.Equal(3, slider.value);
        world.MoveTo(new Vector2(540 + 150, 360));
        world.Release(new Vector2(540 + 150, 360));

        Assert.Equal(new[] { 3f, 8f }, seen);
        Assert.Equal(new Vector2(0.8f, 1), fill.anchorMax);
        slider.value = 42;
        Assert.Equal(10, slider.value);
    }
}
