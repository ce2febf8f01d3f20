using System.Numerics;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.Rendering;

/// <summary>
/// A shader by name; the window backend maps names to its programs. Class-wide global values
/// reach every shader that declares a property of the same name. Property ids come from
/// <see cref="PropertyToID"/> and stay the same for the whole process.
/// </summary>
public sealed class Shader : EngineObject
{
    private static State S => EngineWorld.Current.shaderGlobals;

    public const int GeometryQueue = 2000;
    public const int AlphaTestQueue = 2450;
    public const int TransparentQueue = 3000;

    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();
    private static readonly Dictionary<string, Shader> Shaders = new(StringComparer.Ordinal);

    private Shader(string name, int queue)
    {
        this.name = name;
        renderQueue = queue;
    }

    /// <summary>The queue a material of this shader draws in unless the material sets its own.</summary>
    public int renderQueue { get; }

    /// <summary>
    /// The shader of that name, made on first use. Names under "Sprites/", "Particles/", "UI/" or
    /// naming transparency or additive blending draw in the transparent queue.
    /// </summary>
    public static Shader? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (Shaders)
        {
            if (!Shaders.TryGetValue(name, out var s))
            {
                s = new Shader(name, QueueFor(name));
                Shaders[name] = s;
            }
            return s;
        }
    }

    private static int QueueFor(string name)
    {
        if (name.StartsWith("Sprites/", StringComparison.Ordinal) || name.StartsWith("Particles/", StringComparison.Ordinal) ||
            name.StartsWith("UI/", StringComparison.Ordinal) || name.Contains("Transparent", StringComparison.OrdinalIgnoreCase) ||
            name.Contains("Additive", StringComparison.OrdinalIgnoreCase) || name.Contains("Alpha", StringComparison.OrdinalIgnoreCase))
            return TransparentQueue;
        return GeometryQueue;
    }

    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Ids)
        {
            if (!Ids.TryGetValue(name, out var id))
            {
                id = Names.Count + 1;
                Ids[name] = id;
                Names.Add(name);
            }
            return id;
        }
    }

    /// <summary>The name behind an id from <see cref="PropertyToID"/>, or null.</summary>
    public static string? IDToName(int id)
    {
        lock (Ids) return id >= 1 && id <= Names.Count ? Names[id - 1] : null;
    }

    public static void SetGlobalFloat(string name, float value) => S.GlobalFloats[PropertyToID(name)] = value;

    public static void SetGlobalFloat(int id, float value) => S.GlobalFloats[id] = value;

    public static void SetGlobalInt(string name, int value) => S.GlobalFloats[PropertyToID(name)] = value;

    public static void SetGlobalInt(int id, int value) => S.GlobalFloats[id] = value;

    public static void SetGlobalVector(string name, Vector4 value) => S.GlobalVectors[PropertyToID(name)] = value;

    public static void SetGlobalVector(int id, Vector4 value) => S.GlobalVectors[id] = value;

    public static void SetGlobalColor(string name, Color value) => SetGlobalColor(PropertyToID(name), value);

    public static void SetGlobalColor(int id, Color value) => S.GlobalVectors[id] = new Vector4(value.r, value.g, value.b, value.a);

    public static void SetGlobalMatrix(string name, Matrix4x4 value) => S.GlobalMatrices[PropertyToID(name)] = value;

    public static void SetGlobalMatrix(int id, Matrix4x4 value) => S.GlobalMatrices[id] = value;

    public static void SetGlobalTexture(string name, Texture? value) => S.GlobalTextures[PropertyToID(name)] = value;

    public static void SetGlobalTexture(int id, Texture? value) => S.GlobalTextures[id] = value;

    /// <summary>Unset values read as zero, as an unset shader uniform would.</summary>
    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToID(name));

    public static float GetGlobalFloat(int id) => S.GlobalFloats.TryGetValue(id, out var v) ? v : 0f;

    public static int GetGlobalInt(string name) => (int)GetGlobalFloat(name);

    public static int GetGlobalInt(int id) => (int)GetGlobalFloat(id);

    public static Vector4 GetGlobalVector(string name) => GetGlobalVector(PropertyToID(name));

    public static Vector4 GetGlobalVector(int id) => S.GlobalVectors.TryGetValue(id, out var v) ? v : Vector4.Zero;

    public static Color GetGlobalColor(string name) => GetGlobalColor(PropertyToID(name));

    public static Color GetGlobalColor(int id)
    {
        var v = GetGlobalVector(id);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public static Matrix4x4 GetGlobalMatrix(string name) => GetGlobalMatrix(PropertyToID(name));

    public static Matrix4x4 GetGlobalMatrix(int id) => S.GlobalMatrices.TryGetValue(id, out var v) ? v : Matrix4x4.Identity;

    public static Texture? GetGlobalTexture(string name) => GetGlobalTexture(PropertyToID(name));

    public static Texture? GetGlobalTexture(int id) => S.GlobalTextures.TryGetValue(id, out var v) ? v : null;

    /// <summary>Whether a global value of that id was set (of any kind).</summary>
    public static bool HasGlobal(int id) => S.GlobalFloats.ContainsKey(id) || S.GlobalVectors.ContainsKey(id) || S.GlobalMatrices.ContainsKey(id) || S.GlobalTextures.ContainsKey(id);

    /// <summary>One world's global shader values.</summary>
    internal sealed class State
    {
        internal readonly Dictionary<int, float> GlobalFloats = new();
        internal readonly Dictionary<int, Vector4> GlobalVectors = new();
        internal readonly Dictionary<int, Matrix4x4> GlobalMatrices = new();
        internal readonly Dictionary<int, Texture?> GlobalTextures = new();
    }
}
