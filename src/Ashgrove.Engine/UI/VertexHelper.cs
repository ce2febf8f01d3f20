using System.Numerics;

namespace Ashgrove.Engine.UI;

/// <summary>
/// A mesh under construction: vertices and triangles. Graphics fill it in OnPopulateMesh and mesh
/// modifiers change it afterwards; its buffers are reused between builds.
/// </summary>
public sealed class VertexHelper : IDisposable
{
    private readonly List<UIVertex> verts = new();
    private readonly List<int> indices = new();

    public int currentVertCount => verts.Count;

    public int currentIndexCount => indices.Count;

    internal List<UIVertex> Vertices => verts;

    internal List<int> Indices => indices;

    public void Clear()
    {
        verts.Clear();
        indices.Clear();
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => verts.Add(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex v) => verts.Add(v);

    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        indices.Add(idx0);
        indices.Add(idx1);
        indices.Add(idx2);
    }

    /// <summary>Four vertices in order around the quad, as two triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddUIVertexQuad(UIVertex[] verts)
    {
        if (verts == null || verts.Length < 4) throw new ArgumentException("a quad needs four vertices", nameof(verts));
        int start = this.verts.Count;
        for (int i = 0; i < 4; i++) this.verts.Add(verts[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    internal void AddQuad(in UIVertex v0, in UIVertex v1, in UIVertex v2, in UIVertex v3)
    {
        int start = verts.Count;
        verts.Add(v0);
        verts.Add(v1);
        verts.Add(v2);
        verts.Add(v3);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = verts[i];

    public void SetUIVertex(UIVertex vertex, int i) => verts[i] = vertex;

    /// <summary>Appends vertices with their own index list (indices relative to the appended block).</summary>
    public void AddUIVertexStream(List<UIVertex> verts, List<int> indices)
    {
        int start = this.verts.Count;
        this.verts.AddRange(verts);
        foreach (var i in indices) this.indices.Add(start + i);
    }

    /// <summary>Appends a stream of triangles, three vertices each.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> verts)
    {
        int start = this.verts.Count;
        this.verts.AddRange(verts);
        for (int i = 0; i + 2 < verts.Count; i += 3) AddTriangle(start + i, start + i + 1, start + i + 2);
    }

    /// <summary>The mesh as a stream of triangles, three vertices each.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        foreach (var i in indices) stream.Add(verts[i]);
    }

    public void Dispose() => Clear();
}
