/*
 * Binds the UI version of the skeleton component on top of MaskableGraphic, then exposes its type.
 * Its initial animation is set through startingAnimation and startingLoop, where SkeletonAnimation
 * has animationName and loop.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Skeleton;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Library;

public static class SkeletonGraphicLua
{
    public static void Register(LuaState lua)
    {
        // The skeletonData setter shares SkeletonAnimationLua.AsData, so nil clears it and an
        // object of the wrong type raises a LuaException.
        lua.Class<SkeletonGraphic>("SkeletonGraphic")
            .Base<MaskableGraphic>()
            .Property("AnimationState", s => s.AnimationState)
            .Property("skeletonData", s => (EngineObject?)s.skeletonData, (s, v) => s.skeletonData = SkeletonAnimationLua.AsData(v))
            .Property("startingAnimation", s => s.startingAnimation, (s, v) => s.startingAnimation = v)
            .Property("startingLoop", s => s.startingLoop, (s, v) => s.startingLoop = v)
            .Property("timeScale", s => s.timeScale, (s, v) => s.timeScale = v)
            .Property("unscaledTime", s => s.unscaledTime, (s, v) => s.unscaledTime = v)
            .Property("scale", s => s.scale, (s, v) => s.scale = v)
            .Method("Initialize", (SkeletonGraphic s, bool overwrite) => s.Initialize(overwrite));
        Script.ScriptTypes.Expose<SkeletonGraphic>(lua, "SkeletonGraphic");
    }
}
