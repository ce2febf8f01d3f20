/*
 * Keeps one GPU copy per engine mesh, stored in the mesh's nativeHandle so that Get finds it
 * without a lookup table. Get sends a new or changed mesh through Upload and adds new copies to
 * live, which refers to the mesh only weakly: the cache keeps no mesh alive, yet can still free
 * the copy after its owner is gone. Collect counts its own calls as frames and sweeps live, while
 * Dispose empties it. Uploads and frees are GL work, so they need the window's context to be
 * current.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Ashgrove.Engine.Rendering.Mesh;

namespace Ashgrove.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of engine meshes, uploaded on first draw and again when the mesh's revision moves.
/// Missing normals, texture coordinates and colours are filled in (computed normals, zeros,
/// white) so that every program input has data. Meshes that were destroyed or collected are
/// freed once a second.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int MaxIndexedVertices = ushort.MaxValue;
    private readonly List<(WeakReference<EngineMesh> Owner, GpuMesh Gpu)> live = new();
    private int frame;

    public GpuMesh Get(EngineMesh mesh)
    {
        if (mesh.nativeHandle is GpuMesh g)
        {
            if (g.revision != mesh.revision) Upload(mesh, g);
            return g;
        }
        var gpu = new GpuMesh();
        Upload(mesh, gpu);
        mesh.nativeHandle = gpu;
        live.Add((new WeakReference<EngineMesh>(mesh), gpu));
        return gpu;
    }

    private static void Upload(EngineMesh source, GpuMesh g)
    {
        // Buffers of the previous revision go first; a mesh that then turns out empty or too big
        // is left with uploaded false.
        Free(g);
        // Recorded before the early return, so a mesh that cannot be uploaded is not tried again
        // until its revision changes.
        g.revision = source.revision;
        var v = source.Vertices;
        var tris = source.Triangles;
        if (v.Length == 0 || tris.Length == 0 || v.Length > MaxIndexedVertices) return;
        var m = new Raylib_cs.Mesh { VertexCount = v.Length, TriangleCount = tris.Length / 3 };
        // These arrays come from Raylib's allocator because UnloadMesh later frees them along with
        // the GL buffers.
        m.Vertices = (float*)Rl.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        m.Normals = (float*)Rl.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        m.TexCoords = (float*)Rl.MemAlloc((uint)(v.Length * 2 * sizeof(float)));
        m.Colors = (byte*)Rl.MemAlloc((uint)(v.Length * 4));
        m.Indices = (ushort*)Rl.MemAlloc((uint)(tris.Length * sizeof(ushort)));
        for (int i = 0; i < v.Length; i++)
        {
            m.Vertices[i * 3] = v[i].X;
            m.Vertices[i * 3 + 1] = v[i].Y;
            m.Vertices[i * 3 + 2] = v[i].Z;
        }
        var normals = source.Normals.Length == v.Length ? source.Normals : ComputeNormals(v, tris);
        for (int i = 0; i < v.Length; i++)
        {
            m.Normals[i * 3] = normals[i].X;
            m.Normals[i * 3 + 1] = normals[i].Y;
            m.Normals[i * 3 + 2] = normals[i].Z;
        }
        var uv = source.Uv;
        // MemAlloc returns zeroed memory, so a mesh without coordinates keeps (0, 0) at each
        // vertex.
        for (int i = 0; i < uv.Length; i++)
        {
            m.TexCoords[i * 2] = uv[i].X;
            m.TexCoords[i * 2 + 1] = uv[i].Y;
        }
        var colors = source.Colors;
        for (int i = 0; i < v.Length; i++)
        {
            Color32 c = colors.Length == v.Length ? colors[i] : new Color32(255, 255, 255, 255);
            m.Colors[i * 4] = c.r;
            m.Colors[i * 4 + 1] = c.g;
            m.Colors[i * 4 + 2] = c.b;
            m.Colors[i * 4 + 3] = c.a;
        }
        for (int i = 0; i < tris.Length; i++) m.Indices[i] = (ushort)tris[i];
        // UploadMesh writes the GL buffer ids into m, so m is stored in g only afterwards.
        Rl.UploadMesh(ref m, false);
        g.mesh = m;
        g.uploaded = true;
    }

    /// <summary>Area-weighted normals for front faces that wind clockwise (the engine's left-handed rule).</summary>
    internal static Vector3[] ComputeNormals(ReadOnlySpan<Vector3> v, ReadOnlySpan<int> tris)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            // The cross product is left unnormalised: its length is twice the triangle's area,
            // which gives the weighting. Corners (0,0,0), (0,1,0), (1,0,0) give (0,0,-1), towards
            // a viewer looking along +z.
            var fn = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += fn;
            n[b] += fn;
            n[c] += fn;
        }
        // A vertex in no triangle, or whose face normals cancel out, has a zero sum that cannot be
        // normalised, so it points up.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    private static void Free(GpuMesh g)
    {
        if (g.uploaded) Rl.UnloadMesh(g.mesh);
        g.mesh = default;
        g.uploaded = false;
    }

    public void Collect()
    {
        if (++frame % 60 != 0) return;
        // Going backwards lets a removed entry be replaced by the last one, which has already been
        // checked.
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var (owner, gpu) = live[i];
            if (owner.TryGetTarget(out var m) && !m.IsDestroyed && ReferenceEquals(m.nativeHandle, gpu)) continue;
            Free(gpu);
            // A destroyed mesh may still be referenced; clearing its handle makes a later Get
            // upload afresh instead of returning the freed copy.
            if (m is not null && ReferenceEquals(m.nativeHandle, gpu)) m.nativeHandle = null;
            live[i] = live[^1];
            live.RemoveAt(live.Count - 1);
        }
    }

    public void Dispose()
    {
        foreach (var (owner, gpu) in live)
        {
            Free(gpu);
            if (owner.TryGetTarget(out var m) && ReferenceEquals(m.nativeHandle, gpu)) m.nativeHandle = null;
        }
        live.Clear();
    }
}
