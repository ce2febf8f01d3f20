/*
 * Lets scripts assemble tweens, pauses and callbacks into one timeline. A Sequence is bound as a
 * Tween, so it takes the same settings and controls, and can itself be passed to Append or Join.
 */
using Ashgrove.Engine.Tweening;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Library;

public static class SequenceLua
{
    /// <summary>
    /// Insert and InsertCallback take the time first: s:Insert(0.5, t) places t at 0.5 seconds.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<Sequence>("Sequence")
            .Base<Tween>()
            .Property("Count", s => s.Count)
            .Method("Append", (Sequence s, Tween t) => s.Append(t))
            .Method("Join", (Sequence s, Tween t) => s.Join(t))
            .Method("Prepend", (Sequence s, Tween t) => s.Prepend(t))
            .Method("Insert", (Sequence s, float at, Tween t) => s.Insert(at, t))
            .Method("AppendInterval", (Sequence s, float seconds) => s.AppendInterval(seconds))
            .Method("PrependInterval", (Sequence s, float seconds) => s.PrependInterval(seconds))
            .Method("AppendCallback", (Sequence s, Action cb) => s.AppendCallback(cb))
            .Method("InsertCallback", (Sequence s, float at, Action cb) => s.InsertCallback(at, cb));
}
