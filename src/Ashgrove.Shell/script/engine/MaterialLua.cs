/*
 * Binds Material to Lua on top of EngineObject, so name, Destroy and the other members of the
 * scripts' Object table belong to its base. A script builds a material from a shader or from
 * another material, and then reads and writes shader properties through typed accessors that
 * forward to it.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Rendering;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class MaterialLua
{
    /// <summary>
    /// Repeated method names are overloads told apart by their arguments. SetFloat, SetColor and
    /// SetVector take a property name or an integer id; the other setters, the getters and
    /// HasProperty take a name only. SetTexture's value is declared nullable, so clearing a slot is
    /// part of its signature.
    /// </summary>
    public static void Register(LuaState lua) =>
        lua.Class<Material>("Material")
            .Base<EngineObject>()
            .Constructor((Shader shader) => new Material(shader))
            .Constructor((Material source) => new Material(source))
            .Property("shader", m => m.shader, (m, v) => m.shader = v)
            .Property("renderQueue", m => m.renderQueue, (m, v) => m.renderQueue = v)
            .Property("color", m => m.color, (m, v) => m.color = v)
            .Property("mainTexture", m => m.mainTexture, (m, v) => m.mainTexture = v)
            .Method("SetFloat", (Material m, string name, float v) => m.SetFloat(name, v))
            .Method("SetFloat", (Material m, int id, float v) => m.SetFloat(id, v))
            .Method("SetInt", (Material m, string name, int v) => m.SetInt(name, v))
            .Method("SetColor", (Material m, string name, Color v) => m.SetColor(name, v))
            .Method("SetColor", (Material m, int id, Color v) => m.SetColor(id, v))
            .Method("SetVector", (Material m, string name, Vector4 v) => m.SetVector(name, v))
            .Method("SetVector", (Material m, int id, Vector4 v) => m.SetVector(id, v))
            .Method("SetMatrix", (Material m, string name, Matrix4x4 v) => m.SetMatrix(name, v))
            .Method("SetTexture", (Material m, string name, Texture? v) => m.SetTexture(name, v))
            .Method("GetFloat", (Material m, string name) => m.GetFloat(name))
            .Method("GetInt", (Material m, string name) => m.GetInt(name))
            .Method("GetColor", (Material m, string name) => m.GetColor(name))
            .Method("GetVector", (Material m, string name) => m.GetVector(name))
            .Method("GetTexture", (Material m, string name) => m.GetTexture(name))
            .Method("HasProperty", (Material m, string name) => m.HasProperty(name))
            .Method("CopyPropertiesFromMaterial", (Material m, Material source) => m.CopyPropertiesFromMaterial(source));
}
