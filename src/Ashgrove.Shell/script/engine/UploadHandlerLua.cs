/*
 * Binds what upload handlers share: scripts can read and write contentType, can only read data,
 * and release the handler through Dispose.
 */
using Ashgrove.Engine.Networking;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class UploadHandlerLua
{
    public static void Register(LuaState lua) =>
        lua.Class<UploadHandler>("UploadHandler")
            .Property("contentType", u => u.contentType, (u, v) => u.contentType = v)
            .Property("data", u => u.data)
            .Method("Dispose", (UploadHandler u) => u.Dispose());
}
