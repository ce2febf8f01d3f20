/*
 * Exposes facts about the device, processor, memory and operating system to Lua as static
 * properties. They have getters and no setters, and a getter asks SystemInfo when the script reads
 * it, so nothing is cached here.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class SystemInfoLua
{
    public static void Register(LuaState lua) =>
        lua.StaticClass(typeof(SystemInfo), "SystemInfo")
            .StaticProperty("deviceModel", () => SystemInfo.deviceModel)
            .StaticProperty("deviceName", () => SystemInfo.deviceName)
            .StaticProperty("processorType", () => SystemInfo.processorType)
            .StaticProperty("processorCount", () => SystemInfo.processorCount)
            .StaticProperty("systemMemorySize", () => SystemInfo.systemMemorySize)
            .StaticProperty("operatingSystem", () => SystemInfo.operatingSystem)
            .StaticProperty("deviceUniqueIdentifier", () => SystemInfo.deviceUniqueIdentifier);
}
