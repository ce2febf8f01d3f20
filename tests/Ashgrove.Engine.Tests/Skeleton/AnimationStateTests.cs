/*
 * Tests AnimationState, which plays named animations on numbered tracks and poses a skeleton from
 * them. A test gets its objects from Make, sets or queues entries, moves time with Advance, then
 * compares bones, slots and the recorded order of events. Expected values rest on the fixture:
 * wave lasts 1 s and turns the arm from 0 to 90 degrees, idle lasts 2 s, and point holds the arm
 * at -30.
 */
using Ashgrove.Engine.Skeleton;
using SkeletonPose = Ashgrove.Engine.Skeleton.Skeleton;

namespace Ashgrove.Engine.Tests.Skeleton;

public class AnimationStateTests
{
    private sealed class Recorder
    {
        public readonly List<string> Events = new();

        /// <summary>
        /// These are assignments, not +=, so they replace handlers set on the state before. A
        /// callback on a single entry is separate and runs as well.
        /// </summary>
        public void Watch(AnimationState state)
        {
            state.Start = e => Events.Add("start " + e.AnimationName);
            state.Interrupt = e => Events.Add("interrupt " + e.AnimationName);
            state.End = e => Events.Add("end " + e.AnimationName);
            state.Complete = e => Events.Add("complete " + e.AnimationName);
        }
    }

    /// <summary>
    /// Skeleton and state are built from the same data, whose bones and slots the animations
    /// address. The alias SkeletonPose is needed because the bare name Skeleton means a namespace
    /// here.
    /// </summary>
    private static (SkeletonPose, AnimationState, Recorder) Make()
    {
        var data = new SkeletonFixture().Load();
        var state = new AnimationState(data);
        var rec = new Recorder();
        rec.Watch(state);
        return (new SkeletonPose(data), state, rec);
    }

    /// <summary>
    /// Update moves the track time and Apply writes the pose for it; in the other order the
    /// skeleton would lag one step behind.
    /// </summary>
    private static void Advance(AnimationState state, SkeletonPose skeleton, float seconds)
    {
        state.Update(seconds);
        state.Apply(skeleton);
    }

    [Fact]
    public void AnAnimationPosesBonesAndSlotsBetweenItsKeys()
    {
        using var host = new HeadlessHost();
        var (skeleton, state, _) = Make();
        var arm = skeleton.FindBone("arm")!;
        state.SetAnimation(0, "wave", false);

        Advance(state, skeleton, 0.25f);
        // A quarter of wave gives 90 × 0.25 = 22.5 degrees and a scale of 1 + 2 × 0.25 = 1.5,
        // while x still has its setup value of 10.
        Assert.Equal(22.5f, arm.rotation, 3);
        Assert.Equal((10f, 0f), (arm.x, arm.y));
        Assert.Equal(1.5f, arm.scaleX, 3);
        Assert.Null(skeleton.FindSlot("item")!.sprite);
        Assert.Equal(0.75f, skeleton.FindSlot("body")!.color.r, 3);

        Advance(state, skeleton, 0.5f);
        Assert.Equal(67.5f, arm.rotation, 3);
        Assert.Equal((14f, 2f), (arm.x, arm.y));
        Assert.Equal("hero/sword", skeleton.FindSlot("item")!.attachment);
        Assert.NotNull(skeleton.FindSlot("item")!.sprite);

        // Past the end a non-looping animation holds its last pose.
        Advance(state, skeleton, 1f);
        Assert.Equal(90f, arm.rotation, 3);
        Assert.True(state.GetCurrent(0)!.IsComplete);

        // World placement follows the chain: the hand sits 5 px along the turned, scaled arm.
        skeleton.UpdateWorld();
        var hand = skeleton.FindBone("hand")!;
        Assert.Equal(14f, hand.worldX, 3);
        // The scale has reached 3, so 5 px become 15, and the quarter turn sends them from +x to
        // +y.
        Assert.Equal(2f + 15f, hand.worldY, 3);
    }

    [Fact]
    public void HigherTracksPoseOverLowerOnesOnlyWhereTheyHaveKeys()
    {
        using var host = new HeadlessHost();
        var (skeleton, state, _) = Make();
        state.SetAnimation(0, "wave", true);
        state.SetAnimation(1, "point", false);

        Advance(state, skeleton, 0.5f);

        // Track 1 replaces the 45 degrees that wave gives at 0.5 s, but point has no position key,
        // so x keeps the 14 from track 0.
        Assert.Equal(-30f, skeleton.FindBone("arm")!.rotation, 3);
        Assert.Equal(14f, skeleton.FindBone("arm")!.x, 3);

        state.SetEmptyAnimation(1);
        Advance(state, skeleton, 0.25f);
        Assert.Equal(67.5f, skeleton.FindBone("arm")!.rotation, 3);

        state.ClearTracks();
        Advance(state, skeleton, 0.25f);
        // With no track left the arm returns to its setup rotation instead of keeping the last
        // pose.
        Assert.Equal(0f, skeleton.FindBone("arm")!.rotation);
    }

    [Fact]
    public void LoopingCompletesEveryLoopAndOnceWithoutLooping()
    {
        using var host = new HeadlessHost();
        var (skeleton, state, rec) = Make();
        var entry = state.SetAnimation(0, "wave", true);
        int entryCompletes = 0;
        entry.Complete = _ => entryCompletes++;

        for (int i = 0; i < 10; i++) Advance(state, skeleton, 0.25f);

        // Ten steps of 0.25 s make 2.5 s: loops finish at 1 s and 2 s, and the remaining 0.5 s
        // gives 45 degrees.
        Assert.Equal(["start wave", "complete wave", "complete wave"], rec.Events);
        Assert.Equal(2, entryCompletes);
        Assert.Equal(0.5f, entry.AnimationTime, 3);
        Assert.Equal(45f, skeleton.FindBone("arm")!.rotation, 3);

        rec.Events.Clear();
        state.SetAnimation(0, "wave", false);
        for (int i = 0; i < 10; i++) Advance(state, skeleton, 0.25f);
        // Replacing an entry raises interrupt and end for the old one before start for the new. A
        // queued entry that takes over in its turn raises no interrupt.
        Assert.Equal(["interrupt wave", "end wave", "start wave", "complete wave"], rec.Events);
    }

    [Fact]
    public void QueuedAnimationsFollowAfterTheFirstLoopAndTheirDelay()
    {
        using var host = new HeadlessHost();
        var (skeleton, state, rec) = Make();
        state.SetAnimation(0, "wave", false);
        var idle = state.AddAnimation(0, "idle", true, 0f);
        var point = state.AddAnimation(0, "point", false, 0.5f);

        Advance(state, skeleton, 0.75f);
        Advance(state, skeleton, 0.5f);
        Assert.Same(idle, state.GetCurrent(0));
        // Wave ends at 1 s and 1.25 s have passed, so idle starts with the 0.25 s left over and no
        // time is lost.
        Assert.Equal(0.25f, idle.TrackTime, 3);
        Assert.Equal(["start wave", "complete wave", "end wave", "start idle"], rec.Events);
        Assert.Equal(10f, skeleton.FindBone("hand")!.rotation);

        // idle lasts 2 s; point waits half a second more.
        Advance(state, skeleton, 2f);
        Assert.Same(idle, state.GetCurrent(0));
        // Idle stood at 2.25 s and must reach 2 + 0.5 = 2.5 s; this step takes it past that.
        Advance(state, skeleton, 0.5f);
        Assert.Same(point, state.GetCurrent(0));
        Assert.Equal(["start wave", "complete wave", "end wave", "start idle", "complete idle", "end idle", "start point", "complete point"], rec.Events);
    }

    [Fact]
    public void AddingToAnEmptyTrackWaitsForTheDelay()
    {
        using var host = new HeadlessHost();
        var (skeleton, state, rec) = Make();
        state.AddAnimation(0, "point", false, 0.5f);

        Advance(state, skeleton, 0.25f);
        Assert.Equal(0f, skeleton.FindBone("arm")!.rotation);
        // Until the delay has passed the track poses nothing and raises no event.
        Assert.Empty(rec.Events);
        Advance(state, skeleton, 0.5f);
        Assert.Equal(-30f, skeleton.FindBone("arm")!.rotation);
        Assert.Equal("start point", rec.Events[0]);
    }

    [Fact]
    public void AHandlerMayChangeTheTracksAndAnUnknownNameIsRefused()
    {
        using var host = new HeadlessHost();
        var (skeleton, state, rec) = Make();
        state.SetAnimation(0, "point", false).Complete = _ => state.SetAnimation(0, "wave", true);

        Advance(state, skeleton, 0.1f);
        Advance(state, skeleton, 0.1f);

        Assert.Equal("wave", state.GetCurrent(0)!.AnimationName);
        // The handler replaces point in answer to its complete event, yet the events must stay in
        // order, with none lost or doubled.
        Assert.Equal(["start point", "complete point", "interrupt point", "end point", "start wave"], rec.Events);
        var e = Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "dance", true));
        Assert.Contains("Animation 'dance' not found", e.Message);
    }
}
