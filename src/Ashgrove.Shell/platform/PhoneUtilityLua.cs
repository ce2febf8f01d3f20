using Ashgrove.Lua;

namespace Ashgrove.Shell.Platform;

/// <summary>The device utilities scripts may call; members join this list as the utilities are built.</summary>
public static class PhoneUtilityLua
{
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(PhoneUtility), "PhoneUtility")
            .Static("DeviceUDID", () => PhoneUtility.DeviceUDID())
            .Static("SetDeviceUDID", (string udid) => PhoneUtility.SetDeviceUDID(udid))
            .Static("ClearDeviceID", () => PhoneUtility.ClearDeviceID());
}
