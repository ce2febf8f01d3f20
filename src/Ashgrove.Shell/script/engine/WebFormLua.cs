/*
 * Lets scripts fill a WebForm step by step and hand it to the Post overload of the WebRequest
 * binding that takes a form. Scripts can read headers and data but not assign them, so content
 * enters through the Add methods.
 */
using Ashgrove.Engine.Networking;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>
/// <c>local f = WebForm(); f:AddField("name", "value"); f:AddBinaryData("shot", bytes, "a.png", "image/png")</c>,
/// then <c>WebRequest.Post(url, f)</c>.
/// </summary>
public static class WebFormLua
{
    /// <summary>
    /// Overloads share a Lua name and differ in their arguments. Shorter AddBinaryData calls leave
    /// the file name or MIME type to WebForm's own defaults.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<WebForm>("WebForm")
            .Constructor(() => new WebForm())
            .Method("AddField", (WebForm f, string name, string value) => f.AddField(name, value))
            .Method("AddField", (WebForm f, string name, int value) => f.AddField(name, value))
            .Method("AddBinaryData", (WebForm f, string name, byte[] contents) => f.AddBinaryData(name, contents))
            .Method("AddBinaryData", (WebForm f, string name, byte[] contents, string fileName) => f.AddBinaryData(name, contents, fileName))
            .Method("AddBinaryData", (WebForm f, string name, byte[] contents, string fileName, string mimeType) => f.AddBinaryData(name, contents, fileName, mimeType))
            .Property("containsFiles", f => f.containsFiles)
            .Property("headers", f => f.headers)
            .Property("data", f => f.data);
}
