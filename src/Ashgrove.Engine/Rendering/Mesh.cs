using System.Numerics;

namespace Ashgrove.Engine.Rendering;

/// <summary>
/// Triangles over vertices with optional normals, texture coordinates and colours (each, when
/// given, one per vertex). Triangles wind clockwise when seen from the front, as the engine's
/// left-handed axes make natural.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] verticesField = [];
    private Vector3[] normalsField = [];
    private Vector2[] uvField = [];
    private Color[] colorsField = [];
    private int[] trianglesField = [];
    private Bounds boundsField;

    public Mesh()
    {
    }

    public Mesh(string name)
    {
        this.name = name;
    }

    /// <summary>Bumped on every change, so that the window backend knows to upload the mesh again.</summary>
    public int revision { get; private set; }

    /// <summary>The window backend's GPU handle for this mesh (opaque to the engine).</summary>
    public object? nativeHandle { get; set; }

    public int vertexCount => verticesField.Length;

    /// <summary>
    /// Setting vertices recalculates the bounds; a different vertex count drops the per-vertex
    /// values and triangles that no longer fit. The getters return copies.
    /// </summary>
    public Vector3[] vertices
    {
        get => (Vector3[])verticesField.Clone();
        set
        {
            var v = (Vector3[])(value ?? []).Clone();
            if (v.Length != verticesField.Length)
            {
                normalsField = [];
                uvField = [];
                colorsField = [];
                foreach (var i in trianglesField)
                {
                    if (i >= v.Length)
                    {
                        trianglesField = [];
                        break;
                    }
                }
            }
            verticesField = v;
            RecalculateBounds();
            revision++;
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])normalsField.Clone();
        set => SetPerVertex(ref normalsField, value, nameof(normals));
    }

    public Vector2[] uv
    {
        get => (Vector2[])uvField.Clone();
        set => SetPerVertex(ref uvField, value, nameof(uv));
    }

    public Color[] colors
    {
        get => (Color[])colorsField.Clone();
        set => SetPerVertex(ref colorsField, value, nameof(colors));
    }

    public int[] triangles
    {
        get => (int[])trianglesField.Clone();
        set
        {
            var t = value ?? [];
            if (t.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(triangles));
            foreach (var i in t)
            {
                if (i < 0 || i >= verticesField.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"index {i} is outside the {verticesField.Length} vertices");
            }
            trianglesField = (int[])t.Clone();
            revision++;
        }
    }

    /// <summary>Read-only views for the backend, without copies.</summary>
    public ReadOnlySpan<Vector3> Vertices => verticesField;

    public ReadOnlySpan<Vector3> Normals => normalsField;

    public ReadOnlySpan<Vector2> Uv => uvField;

    public ReadOnlySpan<Color> Colors => colorsField;

    public ReadOnlySpan<int> Triangles => trianglesField;

    public Bounds bounds
    {
        get => boundsField;
        set => boundsField = value;
    }

    public void Clear()
    {
        verticesField = [];
        normalsField = [];
        uvField = [];
        colorsField = [];
        trianglesField = [];
        boundsField = default;
        revision++;
    }

    public void RecalculateBounds()
    {
        if (verticesField.Length == 0)
        {
            boundsField = default;
            return;
        }
        var lo = verticesField[0];
        var hi = lo;
        foreach (var v in verticesField)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        boundsField.SetMinMax(lo, hi);
    }

    /// <summary>Area-weighted vertex normals from the triangles (front faces wind clockwise).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[verticesField.Length];
        for (int i = 0; i + 2 < trianglesField.Length; i += 3)
        {
            int a = trianglesField[i], b = trianglesField[i + 1], c = trianglesField[i + 2];
            // Clockwise winding in a left-handed frame: the face normal is (b - a) x (c - a).
            var fn = Vector3.Cross(verticesField[b] - verticesField[a], verticesField[c] - verticesField[a]);
            n[a] += fn;
            n[b] += fn;
            n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normalsField = n;
        revision++;
    }

    private void SetPerVertex<T>(ref T[] field, T[]? value, string what)
    {
        var v = value ?? [];
        if (v.Length != 0 && v.Length != verticesField.Length)
            throw new ArgumentException($"{what} needs one entry per vertex ({verticesField.Length}), got {v.Length}", what);
        field = (T[])v.Clone();
        revision++;
    }

    protected internal override EngineObject CloneAsset()
    {
        var copy = (Mesh)base.CloneAsset();
        copy.nativeHandle = null;
        return copy;
    }
}
