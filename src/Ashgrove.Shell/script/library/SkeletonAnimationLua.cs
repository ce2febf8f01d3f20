/*
 * Binds the skeleton component for Lua and checks the skeleton data that scripts pass in. Data
 * travels as a plain EngineObject, so AsData and Require turn it into SkeletonData or raise a Lua
 * error. The SkeletonGraphic binding uses AsData as well.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Skeleton;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Library;

public static class SkeletonAnimationLua
{
    public static void Register(LuaState lua)
    {
        // The getter casts skeletonData to EngineObject so that getter and setter agree on one
        // type. Assigning nil clears the data, whereas AddToGameObject goes through Require, which
        // rejects nil before the game object is touched.
        lua.Class<SkeletonAnimation>("SkeletonAnimation")
            .Base<Behaviour>()
            .Property("AnimationState", s => s.AnimationState)
            .Property("skeletonData", s => (EngineObject?)s.skeletonData, (s, v) => s.skeletonData = AsData(v))
            .Property("animationName", s => s.animationName, (s, v) => s.animationName = v)
            .Property("loop", s => s.loop, (s, v) => s.loop = v)
            .Property("timeScale", s => s.timeScale, (s, v) => s.timeScale = v)
            .Property("unscaledTime", s => s.unscaledTime, (s, v) => s.unscaledTime = v)
            .Property("sortingOrder", s => s.sortingOrder, (s, v) => s.sortingOrder = v)
            .Property("sortingLayerName", s => s.sortingLayerName, (s, v) => s.sortingLayerName = v)
            .Property("valid", s => s.valid)
            .Method("Initialize", (SkeletonAnimation s, bool overwrite) => s.Initialize(overwrite))
            .Method("FindBone", (SkeletonAnimation s, string bone) => s.FindBoneTransform(bone))
            .Static("AddToGameObject", (GameObject go, EngineObject data) => SkeletonAnimation.AddToGameObject(go, Require(data)))
            .Static("AddToGameObject", (GameObject go, EngineObject data, string animation, bool loop) => SkeletonAnimation.AddToGameObject(go, Require(data), animation, loop));
        Script.ScriptTypes.Expose<SkeletonAnimation>(lua, "SkeletonAnimation");
    }

    /// <summary>Skeleton data reaches scripts as an engine object (from a configuration asset or a load).</summary>
    internal static SkeletonData? AsData(EngineObject? o) =>
        o == null ? null : o as SkeletonData ?? throw new LuaException($"{o.name} is not skeleton data");

    /// <summary>
    /// Null passes through AsData and fails here as missing; an object of another type, say one
    /// named icon, already fails there with "icon is not skeleton data".
    /// </summary>
    internal static SkeletonData Require(EngineObject? o) => AsData(o) ?? throw new LuaException("skeleton data is missing");
}
