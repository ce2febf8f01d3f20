/*
 * Makes the tween and skeleton types usable from Lua by running a fixed list of registrations,
 * enums first, on the Lua state it is given. A test calls Register once on its new ScriptWorld,
 * before running any script that names these types.
 */
using Ashgrove.Lua;
using Ashgrove.Shell.Script.Library;

namespace Ashgrove.Shell.Tests.Script.Library;

/// <summary>Registers the tweening and skeleton classes on a test runtime, as the shell list does.</summary>
internal static class LibraryScripts
{
    public static readonly IReadOnlyList<Action<LuaState>> All =
    [
        lua => lua.Enum<Ashgrove.Engine.Tweening.LoopType>("LoopType"),
        lua => lua.Enum<Ashgrove.Engine.Tweening.Ease>("Ease"),
        lua => lua.Enum<Ashgrove.Engine.Tweening.RotateMode>("RotateMode"),
        TweenLua.Register,
        TweenerLua.Register,
        SequenceLua.Register,
        TweensLua.Register,
        FloatTweenerLua.Register,
        Vector3TweenerLua.Register,
        PathTweenerLua.Register,
        ColorTweenerLua.Register,
        Vector2TweenerLua.Register,
        QuaternionTweenerLua.Register,
        TweenDelegatesLua.Register,
        SkeletonAnimationLua.Register,
        AnimationStateLua.Register,
        SkeletonGraphicLua.Register,
        IAnimationStateComponentLua.Register,
        TrackEntryLua.Register,
    ];

    public static void Register(LuaState lua)
    {
        // The entries keep no Lua state of their own, so the same list serves the separate runtime
        // of each test.
        foreach (var r in All) r(lua);
    }
}
