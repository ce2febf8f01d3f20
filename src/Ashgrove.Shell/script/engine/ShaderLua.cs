/*
 * Binds Shader to Lua on top of EngineObject, covering lookup by name, property ids and global
 * shader values. The calls forward to Shader's static methods; renderQueue is the one instance
 * member and is read-only.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class ShaderLua
{
    /// <summary>
    /// The float, int, vector and color setters accept either a property name or an integer id, so
    /// a script can call PropertyToID once and reuse the id. SetGlobalMatrix and the global getters
    /// take a name only.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<Shader>("Shader")
            .Base<EngineObject>()
            .Static("Find", (string name) => Shader.Find(name))
            .Static("PropertyToID", (string name) => Shader.PropertyToID(name))
            .Static("SetGlobalFloat", (string name, float v) => Shader.SetGlobalFloat(name, v))
            .Static("SetGlobalFloat", (int id, float v) => Shader.SetGlobalFloat(id, v))
            .Static("SetGlobalInt", (string name, int v) => Shader.SetGlobalInt(name, v))
            .Static("SetGlobalInt", (int id, int v) => Shader.SetGlobalInt(id, v))
            .Static("SetGlobalVector", (string name, Vector4 v) => Shader.SetGlobalVector(name, v))
            .Static("SetGlobalVector", (int id, Vector4 v) => Shader.SetGlobalVector(id, v))
            .Static("SetGlobalColor", (string name, Color v) => Shader.SetGlobalColor(name, v))
            .Static("SetGlobalColor", (int id, Color v) => Shader.SetGlobalColor(id, v))
            .Static("SetGlobalMatrix", (string name, Matrix4x4 v) => Shader.SetGlobalMatrix(name, v))
            .Static("GetGlobalFloat", (string name) => Shader.GetGlobalFloat(name))
            .Static("GetGlobalVector", (string name) => Shader.GetGlobalVector(name))
            .Static("GetGlobalColor", (string name) => Shader.GetGlobalColor(name))
            .Property("renderQueue", s => s.renderQueue);
}
