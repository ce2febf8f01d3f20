/*
 * Describes SunpathPIP to the Lua state, pairing each script-visible name with a lambda that
 * forwards to the component. Scripts get hold of the component through the static instance
 * property, then call its methods or set its fields.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.UI;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Privacy;

/// <summary>
/// Names are plain strings, so renaming a C# member leaves scripts working, while changing a string
/// here breaks scripts that use it.
/// </summary>
public static class SunpathPIPLua
{
    /// <summary>
    /// Has to run for a Lua state before its scripts use SunpathPIP.
    /// </summary>
    public static void Register(LuaState lua)
    {
        // No constructor is registered, since the component comes from the layout. A nil
        // cfgAgeTips is stored as an empty string to keep the field non-null, and funcRestart can
        // be set but not read back. Callback parameters are nullable, so a script may leave out
        // the ones it does not need.
        lua.Class<SunpathPIP>("SunpathPIP")
            .Base<Behaviour>()
            .Method("OpenAgeLimit", p => p.OpenAgeLimit())
            .Method("CloseAgeLimit", p => p.CloseAgeLimit())
            .Method("OpenSetting", p => p.OpenSetting())
            .Method("OpenUserProtocol", p => p.OpenUserProtocol())
            .Method("OpenPrivacyProtocol", p => p.OpenPrivacyProtocol())
            .Method("OpenIdentifyProtocol", p => p.OpenIdentifyProtocol())
            .Method("QueryDevicePrivacyInfo", (SunpathPIP p, Action<Dictionary<string, object?>>? onSuccess, Action<int, string>? onFail) =>
                p.QueryDevicePrivacyInfo(onSuccess, onFail))
            .Method("CloseDeviceInfo", (SunpathPIP p, Action<string>? onSuccess, Action<int, string>? onFail) => p.CloseDeviceInfo(onSuccess, onFail))
            .Method("CloseAccount", (SunpathPIP p, Action<string>? onSuccess, Action<int, string>? onFail) => p.CloseAccount(onSuccess, onFail))
            .Method("QueryAccountInfo", (SunpathPIP p, Action<Dictionary<string, object?>>? onSuccess, Action<int, string>? onFail) =>
                p.QueryAccountInfo(onSuccess, onFail))
            .Method("BlockPersonalizedAds", (SunpathPIP p, bool block) => p.BlockPersonalizedAds(block))
            .Property("spriteAge8", p => p.spriteAge8, (p, v) => p.spriteAge8 = v)
            .Property("spriteAge12", p => p.spriteAge12, (p, v) => p.spriteAge12 = v)
            .Property("spriteAge16", p => p.spriteAge16, (p, v) => p.spriteAge16 = v)
            .Property("imgAgeLimit", p => p.imgAgeLimit, (p, v) => p.imgAgeLimit = v)
            .Property("ageLimit", p => p.ageLimit, (p, v) => p.ageLimit = v)
            .Property("cfgAgeTips", p => p.cfgAgeTips, (p, v) => p.cfgAgeTips = v ?? "")
            .Property("notchAdjust", p => p.notchAdjust, (p, v) => p.notchAdjust = v)
            .StaticProperty("instance", () => SunpathPIP.instance, v => SunpathPIP.instance = v)
            .WriteOnly("funcRestart", (SunpathPIP p, Action? f) => p.funcRestart = f);
        ScriptTypes.Expose<SunpathPIP>(lua, "SunpathPIP");
    }
}
