using Ashgrove.Engine.Skeleton;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Library;

/// <summary>Scripts that take either skeleton component reach its state through this view.</summary>
public static class IAnimationStateComponentLua
{
    public static void Register(LuaState lua) =>
        lua.Class<IAnimationStateComponent>("IAnimationStateComponent")
            .Property("AnimationState", c => c.AnimationState);
}
