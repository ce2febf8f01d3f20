using System.Text.Json.Nodes;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Update;

public static class UpdaterLua
{
    public static void Register(LuaState lua)
    {
        lua.StaticClass(typeof(Updater), "Updater")
            .ConstructsAsClass()
            .Static("Clear", () => Updater.Clear())
            .Static("GetGateWayParam", (string key) => Updater.GetGateWayParam(key))
            .Static("HasInner", () => Updater.HasInner())
            .Static("GetGateWayProfileParam", (string key) => Updater.GetGateWayProfileParam(key))
            .Static("SetUpdaterHander", (UpdaterHander hander) => Updater.SetUpdaterHander(hander))
            .Static("BeginUpdate", (bool verifyLocalManifest) => Updater.BeginUpdate(verifyLocalManifest))
            .StaticProperty("httpTimeout", () => Updater.httpTimeout, v => Updater.httpTimeout = v)
            // JSON values reach scripts as their JSON text; a text written back is parsed (nil clears).
            .StaticProperty("gatewayParams", () => Updater.gatewayParams?.ToJsonString(), (string? v) => Updater.gatewayParams = ParseOrNull(v))
            .StaticProperty("gatewayProfileParams", () => Updater.gatewayProfileParams?.ToJsonString(), (string? v) => Updater.gatewayProfileParams = ParseOrNull(v));
        lua.Enum<Updater.UpdateStage>("Updater.UpdateStage");
    }

    private static JsonNode? ParseOrNull(string? text) => string.IsNullOrEmpty(text) ? null : JsonNode.Parse(text);
}
