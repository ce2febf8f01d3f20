using Ashgrove.Engine.Networking;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary><c>req.uploadHandler = UploadHandlerFile(path)</c> sends the file's bytes, read from disk while sending.</summary>
public static class UploadHandlerFileLua
{
    public static void Register(LuaState lua) =>
        lua.Class<UploadHandlerFile>("UploadHandlerFile")
            .Base<UploadHandler>()
            .Constructor((string path) => new UploadHandlerFile(path))
            .Property("filePath", u => u.filePath);
}
