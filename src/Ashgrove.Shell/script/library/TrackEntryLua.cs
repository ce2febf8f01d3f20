/*
 * Binds one animation placed on a track, letting scripts follow its progress, adjust looping,
 * speed and time, and hook its events. Delay and Next are read-only, so queuing goes through
 * AnimationState.
 */
using Ashgrove.Engine.Skeleton;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Library;

public static class TrackEntryLua
{
    /// <summary>
    /// Animation and AnimationName both return the name, not an animation object. The event setters
    /// assign, so a new callback takes the place of the one held before.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<TrackEntry>("TrackEntry")
            .Property("TrackIndex", e => e.TrackIndex)
            .Property("Animation", e => e.AnimationName)
            .Property("AnimationName", e => e.AnimationName)
            .Property("AnimationDuration", e => e.AnimationDuration)
            .Property("AnimationTime", e => e.AnimationTime)
            .Property("Loop", e => e.Loop, (e, v) => e.Loop = v)
            .Property("TimeScale", e => e.TimeScale, (e, v) => e.TimeScale = v)
            .Property("TrackTime", e => e.TrackTime, (e, v) => e.TrackTime = v)
            .Property("Delay", e => e.Delay)
            .Property("Next", e => e.Next)
            .Property("IsComplete", e => e.IsComplete)
            .Property("Start", e => e.Start, (e, v) => e.Start = v)
            .Property("Interrupt", e => e.Interrupt, (e, v) => e.Interrupt = v)
            .Property("End", e => e.End, (e, v) => e.End = v)
            .Property("Complete", e => e.Complete, (e, v) => e.Complete = v);
}
