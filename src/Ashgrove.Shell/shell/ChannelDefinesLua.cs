/*
 * Lets Lua scripts read the channel identifiers through the ChannelDefines getters, so a reward
 * slot set at build time reaches them too.
 */
using Ashgrove.Lua;

namespace Ashgrove.Shell.Shell;

public static class ChannelDefinesLua
{
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(ChannelDefines), "ChannelDefines")
            .ConstructsAsClass()
            .Static("GetChannelID", () => ChannelDefines.GetChannelID())
            .Static("GetRewardAdID", () => ChannelDefines.GetRewardAdID())
            .Static("GetChannelName", () => ChannelDefines.GetChannelName());
}
