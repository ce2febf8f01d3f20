/*
 * Holds shader property values in four dictionaries, one per kind, keyed by the ids that
 * Shader.PropertyToID gives for names. The string overloads resolve the id and lead to the id
 * overloads; setters for values store and bump the revision, and getters fall back to the shader
 * globals when the material has no entry. Ints are kept as floats and colours as vectors. Copying
 * and cloning go through CopyValuesFrom, which gives each material its own dictionaries. Default
 * hands out shared instances from a locked cache.
 */
using System.Numerics;
using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.Rendering;

/// <summary>A shader and the values of its properties, by property id.</summary>
public sealed class Material : EngineObject
{
    public static readonly int ColorId = Shader.PropertyToID("_Color");
    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    /// <summary>
    /// The kinds are separate, so one id can hold a float and a vector at once without either
    /// replacing the other.
    /// </summary>
    private Dictionary<int, float> floats = new();
    private Dictionary<int, Vector4> vectors = new();
    private Dictionary<int, Matrix4x4> matrices = new();
    private Dictionary<int, Texture?> textures = new();
    private Shader shaderField;
    /// <summary>
    /// Null means the shader's queue is followed, including after the shader is replaced.
    /// </summary>
    private int? queueOverride;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        shaderField = shader;
        name = shader.name;
        // Starts the material white, so its colour does not fall back to a global value and
        // HasProperty reports "_Color" from the start.
        vectors[ColorId] = Vector4.One;
    }

    /// <summary>A copy of <paramref name="source"/>: same shader, same values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderField = source.shaderField;
        name = source.name;
        CopyValuesFrom(source);
    }

    public Shader shader
    {
        get => shaderField;
        set => shaderField = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Bumped on every change, so that the backend can cache what it derives from the values.</summary>
    public int revision { get; private set; }

    /// <summary>The shader's queue unless set; below 2500 draws as opaque, from 2500 as transparent.</summary>
    public int renderQueue
    {
        get => queueOverride ?? shaderField.renderQueue;
        // A negative value removes the override: after -1 the shader's queue applies again.
        set => queueOverride = value < 0 ? null : value;
    }

    public Color color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Texture? mainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value)
    {
        floats[id] = value;
        revision++;
    }

    /// <summary>
    /// Stored as a float, which is exact for whole numbers only up to 16,777,216; 16,777,217 reads
    /// back as 16,777,216.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(name, value);

    public void SetInt(int id, int value) => SetFloat(id, value);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value)
    {
        vectors[id] = value;
        revision++;
    }

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    /// <summary>
    /// Red, green, blue and alpha become X, Y, Z and W, so GetVector with the same id reads this
    /// entry too.
    /// </summary>
    public void SetColor(int id, Color value) => SetVector(id, new Vector4(value.r, value.g, value.b, value.a));

    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(Shader.PropertyToID(name), value);

    public void SetMatrix(int id, Matrix4x4 value)
    {
        matrices[id] = value;
        revision++;
    }

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    /// <summary>
    /// Null is stored as an entry of its own: GetTexture then returns null instead of the global
    /// texture, and HasProperty returns true.
    /// </summary>
    public void SetTexture(int id, Texture? value)
    {
        textures[id] = value;
        revision++;
    }

    /// <summary>A value not set on the material falls back to the global value of the same id.</summary>
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : Shader.GetGlobalFloat(id);

    /// <summary>
    /// The cast drops the fraction towards zero, so a stored 2.9 reads as 2 and -2.9 as -2.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);

    public int GetInt(int id) => (int)GetFloat(id);

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int id) => vectors.TryGetValue(id, out var v) ? v : Shader.GetGlobalVector(id);

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Color GetColor(int id)
    {
        var v = GetVector(id);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public Matrix4x4 GetMatrix(string name) => GetMatrix(Shader.PropertyToID(name));

    public Matrix4x4 GetMatrix(int id) => matrices.TryGetValue(id, out var v) ? v : Shader.GetGlobalMatrix(id);

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int id) => textures.TryGetValue(id, out var v) ? v : Shader.GetGlobalTexture(id);

    /// <summary>Whether the material itself holds a value of that name.</summary>
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public bool HasProperty(int id) => floats.ContainsKey(id) || vectors.ContainsKey(id) || matrices.ContainsKey(id) || textures.ContainsKey(id);

    /// <summary>
    /// Replaces the values and queue override, dropping entries the source lacks; the shader and
    /// name stay as they are.
    /// </summary>
    public void CopyPropertiesFromMaterial(Material source) => CopyValuesFrom(source);

    private void CopyValuesFrom(Material source)
    {
        // New dictionaries keep later writes on either material apart, although the textures they
        // refer to are shared.
        floats = new Dictionary<int, float>(source.floats);
        vectors = new Dictionary<int, Vector4>(source.vectors);
        matrices = new Dictionary<int, Matrix4x4>(source.matrices);
        textures = new Dictionary<int, Texture?>(source.textures);
        queueOverride = source.queueOverride;
        // Counts on from this material's own revision rather than taking the source's, so a cache
        // that compares revisions sees a change.
        revision++;
    }

    /// <summary>
    /// Copying the values after the base clone ensures that the copy has dictionaries of its own,
    /// whatever the base call put there.
    /// </summary>
    protected internal override EngineObject CloneAsset()
    {
        var copy = (Material)base.CloneAsset();
        copy.CopyValuesFrom(this);
        return copy;
    }

    /// <summary>
    /// Keyed by material name, so the shader name matters only when that material is first created.
    /// </summary>
    private static readonly Dictionary<string, Material> Defaults = new(StringComparer.Ordinal);

    /// <summary>The shared material a renderer of a kind starts with (one per shader name).</summary>
    internal static Material Default(string shaderName, string materialName)
    {
        // Lookup and creation happen under one lock, so two threads cannot create different
        // materials for the same name.
        lock (Defaults)
        {
            if (!Defaults.TryGetValue(materialName, out var m))
            {
                // If the shader is null the constructor throws before anything is cached, and a
                // later call tries again.
                m = new Material(Shader.Find(shaderName)!) { name = materialName };
                Defaults[materialName] = m;
            }
            return m;
        }
    }
}
