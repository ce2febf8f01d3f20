/*
 * Plays curve clips through the Animation component and checks the values they write to transforms
 * and component fields. Slide and Hold make clips with results that are easy to predict, and Make
 * attaches them to an object whose activation starts the first one. Tests then step the host in
 * quarter seconds and read the position, weights and state times. They cover wrap modes, fades
 * between states, curves on child objects, and stopping.
 */
using System.Numerics;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.Tests.Rendering;

public class LegacyAnimationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own host,
    /// and Dispose closes it afterwards.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    internal sealed class Glow : Behaviour
    {
        /// <summary>
        /// Starts at -1, outside the 0 to 1 range of the curve used on it, so a value that was
        /// never written stands out.
        /// </summary>
        public float intensity = -1f;
    }

    // x runs from 0 to 10 over one second.
    private static AnimationClip Slide(string name = "slide")
    {
        var clip = new AnimationClip(name);
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0, 0, 1, 10));
        return clip;
    }

    private static AnimationClip Hold(string name, float x)
    {
        // Loops so that the clip keeps playing and holding its x for as long as a test steps.
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Loop };
        clip.SetCurve("", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0, 1, x));
        return clip;
    }

    private static (GameObject Go, Animation Anim) Make(params AnimationClip[] clips)
    {
        var go = new GameObject("Animated");
        // The object is inactive while it is being set up, so that the clips and the default clip
        // are in place when activation starts playback. With no clips the default is null, and a
        // test must call Play itself.
        go.SetActive(false);
        var anim = go.AddComponent<Animation>();
        foreach (var c in clips) anim.AddClip(c, c.name);
        anim.clip = clips.Length > 0 ? clips[0] : null;
        go.SetActive(true);
        return (go, anim);
    }

    [Theory]
    // wrap mode, seconds played, x, still playing
    [InlineData(WrapMode.Once, 0.5f, 5f, true)]
    [InlineData(WrapMode.Once, 1.25f, 10f, false)]
    [InlineData(WrapMode.Loop, 1.25f, 2.5f, true)]
    [InlineData(WrapMode.PingPong, 1.25f, 7.5f, true)]
    [InlineData(WrapMode.ClampForever, 1.25f, 10f, true)]
    [InlineData(WrapMode.Default, 1.25f, 10f, false)]
    public void AStateSamplesItsClipAsItsWrapModeSays(WrapMode mode, float seconds, float x, bool playing)
    {
        var (go, anim) = Make(Slide());
        anim.wrapMode = mode;

        // The seconds are multiples of 0.25, so 1.25 gives exactly 5 steps. At 1.25 s Loop wraps
        // to 0.25 and x = 2.5, while PingPong has turned back to 0.75 and x = 7.5.
        host.Step((int)(seconds / 0.25f), 0.25f);

        Assert.Equal(x, go.transform.localPosition.X, 3);
        Assert.Equal(playing, anim.isPlaying);
        var state = anim["slide"]!;
        Assert.Equal(1f, state.length);
        // A finished state is rewound to 0, yet the object keeps the last sampled x of 10.
        // ClampForever holds the same x but still counts as playing.
        if (!playing) Assert.Equal(0f, state.time);
    }

    [Fact]
    public void TheStatesOwnWrapModeAndSpeedComeFirst()
    {
        var clip = Slide();
        clip.wrapMode = WrapMode.Once;
        var (go, anim) = Make(clip);
        anim.wrapMode = WrapMode.ClampForever;
        var state = anim.GetState("slide")!;
        // Three levels now disagree: Once on the clip, ClampForever on the component and Loop on
        // the state. The first two would hold x at 10, so the 5 below can only come from the
        // state's own mode.
        state.wrapMode = WrapMode.Loop;
        state.speed = 2f;

        host.Step(3, 0.25f);

        Assert.Equal(5f, go.transform.localPosition.X, 3); // 1.5 s of clip, looped
        // The remainder accepts a normalized time that counts whole loops (1.5) as well as a
        // wrapped one (0.5).
        Assert.Equal(0.5f, state.normalizedTime % 1f, 3);
    }

    [Fact]
    public void ACrossFadeBlendsByWeightAndStopsTheStateItFadesOut()
    {
        var (go, anim) = Make(Hold("left", 0), Hold("right", 10));
        host.Step(1, 0.25f);
        Assert.Equal(0f, go.transform.localPosition.X, 3);

        // Halfway through the 0.5 s fade both weights are 0.5, which gives x = 0 * 0.5 + 10 * 0.5
        // = 5. At the end the state faded out is stopped, not just left at weight 0.
        anim.CrossFade("right", 0.5f);
        host.Step(1, 0.25f);
        Assert.Equal(0.5f, anim["left"]!.weight, 3);
        Assert.Equal(0.5f, anim["right"]!.weight, 3);
        Assert.Equal(5f, go.transform.localPosition.X, 3);

        host.Step(1, 0.25f);
        Assert.Equal(10f, go.transform.localPosition.X, 3);
        Assert.False(anim.IsPlaying("left"));
        Assert.True(anim.IsPlaying("right"));

        // Blend adds a state without stopping the others. The weights are 0.5 and 1, and the sum
        // is divided by their total: (0 * 0.5 + 10 * 1) / 1.5 = 6.667.
        anim.Blend("left", 0.5f, 0f);
        host.Step(1, 0.25f);
        Assert.Equal(10f / 1.5f, go.transform.localPosition.X, 3);
        Assert.True(anim.IsPlaying("right"));
    }

    [Fact]
    public void CurvesDriveObjectsUnderThePathAndFloatsOfComponents()
    {
        var clip = new AnimationClip("pulse") { wrapMode = WrapMode.ClampForever };
        clip.SetCurve("Arm/Hand", typeof(Transform), "localScale.y", AnimationCurve.Linear(0, 1, 1, 3));
        clip.SetCurve("", typeof(Glow), "intensity", AnimationCurve.Linear(0, 0, 2, 1));
        // No object has this name. The curve must be passed over without keeping the other two
        // from being applied.
        clip.SetCurve("Missing", typeof(Transform), "localPosition.z", AnimationCurve.Linear(0, 0, 1, 1));
        var (go, anim) = Make();
        var arm = new GameObject("Arm");
        arm.transform.SetParent(go.transform, false);
        var hand = new GameObject("Hand");
        hand.transform.SetParent(arm.transform, false);
        var glow = go.AddComponent<Glow>();
        anim.AddClip(clip, "pulse");
        // The longest curve sets the length: 2 s from the intensity curve, although the others end
        // at 1 s.
        Assert.Equal(2f, clip.length);

        anim.Play("pulse");
        // After 0.5 s the scale is 1 + 2 * 0.5 = 2, and the intensity is 0.5 / 2 = 0.25.
        host.Step(2, 0.25f);

        Assert.Equal(new Vector3(1, 2, 1), hand.transform.localScale);
        Assert.Equal(0.25f, glow.intensity, 3);
        // An unknown state name is answered with false, while an unsupported property is refused
        // with an exception as soon as the curve is set.
        Assert.False(anim.Play("nothing"));
        Assert.Throws<ArgumentException>(() => clip.SetCurve("", typeof(Transform), "position.x", AnimationCurve.Linear(0, 0, 1, 1)));
    }

    [Fact]
    public void PlayingOneStateStopsTheOthersAndStopRewinds()
    {
        var (go, anim) = Make(Slide("a"), Hold("b", 4));
        host.Step(2, 0.25f);
        Assert.Equal(5f, go.transform.localPosition.X, 3);

        // Play takes over at once, without a fade: the other state is stopped and its time goes
        // back to 0.
        anim.Play("b");
        host.Step(1, 0.25f);
        Assert.Equal(4f, go.transform.localPosition.X, 3);
        Assert.False(anim.IsPlaying("a"));
        Assert.Equal(0f, anim["a"]!.time);

        anim.Stop();
        // One more step shows that Stop lasts and that time does not start running again.
        host.Step(1, 0.25f);
        Assert.False(anim.isPlaying);
        Assert.Equal(0f, anim["b"]!.time);
    }
}
