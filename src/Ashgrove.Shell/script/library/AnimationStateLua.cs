/*
 * Binds the skeleton animation player for Lua: scripts set or queue animations by track number and
 * name, empty or clear tracks, and hook playback events. The TrackEntry binding covers the
 * per-track counterpart, with its own Start, Interrupt, End and Complete.
 */
using Ashgrove.Engine.Skeleton;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Library;

public static class AnimationStateLua
{
    /// <summary>
    /// The four event properties are assigned, not added to, so a script that sets Complete must
    /// keep the earlier value if it still wants it called. HasAnimation turns the lookup into a
    /// boolean, giving false for an unknown name.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<AnimationState>("AnimationState")
            .Property("TimeScale", s => s.TimeScale, (s, v) => s.TimeScale = v)
            .Property("TrackCount", s => s.TrackCount)
            .Property("Start", s => s.Start, (s, v) => s.Start = v)
            .Property("Interrupt", s => s.Interrupt, (s, v) => s.Interrupt = v)
            .Property("End", s => s.End, (s, v) => s.End = v)
            .Property("Complete", s => s.Complete, (s, v) => s.Complete = v)
            .Method("SetAnimation", (AnimationState s, int track, string name, bool loop) => s.SetAnimation(track, name, loop))
            .Method("AddAnimation", (AnimationState s, int track, string name, bool loop, float delay) => s.AddAnimation(track, name, loop, delay))
            .Method("SetEmptyAnimation", (AnimationState s, int track) => s.SetEmptyAnimation(track))
            .Method("AddEmptyAnimation", (AnimationState s, int track, float delay) => s.AddEmptyAnimation(track, delay))
            .Method("GetCurrent", (AnimationState s, int track) => s.GetCurrent(track))
            .Method("ClearTrack", (AnimationState s, int track) => s.ClearTrack(track))
            .Method("ClearTracks", (AnimationState s) => s.ClearTracks())
            .Method("HasAnimation", (AnimationState s, string name) => s.Data.FindAnimation(name) != null);
}
