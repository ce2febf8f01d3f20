/*
 * Gives Lua two ways to build a raw upload handler, which inherits contentType, data and Dispose
 * from the UploadHandler binding. Without a second argument, the engine's one-argument constructor
 * settles the content type.
 */
using Ashgrove.Engine.Networking;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary><c>req.uploadHandler = UploadHandlerRaw(bytes, "application/octet-stream")</c>; bytes are a Lua string.</summary>
public static class UploadHandlerRawLua
{
    public static void Register(LuaState lua) =>
        lua.Class<UploadHandlerRaw>("UploadHandlerRaw")
            .Base<UploadHandler>()
            .Constructor((byte[] data) => new UploadHandlerRaw(data))
            .Constructor((byte[] data, string contentType) => new UploadHandlerRaw(data, contentType));
}
