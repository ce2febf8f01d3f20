/*
 * Builds the standard shapes on demand and hands out one shared mesh per type. Create attaches the
 * mesh that GetMesh finds or builds, and TryGetType searches the same dictionary by reference to
 * go from mesh back to type. Build drives a fresh Builder, whose methods append vertices and
 * triangles to common lists until ToMesh copies them into arrays. Triangles are wound clockwise as
 * seen from the side their normals point to, and a new shape must keep to that.
 */
using System.Numerics;

namespace Ashgrove.Engine.Rendering;

/// <summary>
/// Ready-made shapes: a unit cube, a sphere of diameter 1, a cylinder and a capsule 2 high and
/// 1 wide, a 10 x 10 plane facing up and a 1 x 1 quad facing -z (towards a camera that looks
/// along +z). The meshes are shared; edit a copy through <see cref="MeshFilter.mesh"/>.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Steps around the y axis. A ring stores one vertex more, 25, because the last repeats the
    /// first position with u = 1 instead of 0, closing the texture seam.
    /// </summary>
    private const int Segments = 24;
    /// <summary>
    /// Latitude steps from pole to pole. Keep it even: the capsule splits at Rings / 2, which is
    /// the equator only then.
    /// </summary>
    private const int Rings = 16;
    /// <summary>
    /// Guards itself: reads and writes happen under a lock on this dictionary.
    /// </summary>
    private static readonly Dictionary<PrimitiveType, Mesh> Meshes = new();

    /// <summary>A new object named after the shape, with a mesh filter and a mesh renderer.</summary>
    public static GameObject Create(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = GetMesh(type);
        go.AddComponent<MeshRenderer>();
        return go;
    }

    public static Mesh GetMesh(PrimitiveType type)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(type, out var mesh))
            {
                // Built while the lock is held, so two threads asking at once get the same
                // instance. If Build throws, nothing is stored.
                mesh = Build(type);
                Meshes[type] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>Which ready-made shape <paramref name="mesh"/> is, if it is one of the shared meshes.</summary>
    public static bool TryGetType(Mesh? mesh, out PrimitiveType type)
    {
        lock (Meshes)
        {
            // Compares references, so an edited copy, null or a shape not built yet is not
            // recognised.
            foreach (var (t, m) in Meshes)
            {
                if (ReferenceEquals(m, mesh))
                {
                    type = t;
                    return true;
                }
            }
        }
        type = default;
        return false;
    }

    private static Mesh Build(PrimitiveType type)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Cube:
                // The sign of right differs between opposite sides so that cross(up, right) points
                // out of the cube; here cross(+y, +x) gives -z.
                b.Face(new Vector3(0, 0, -0.5f), Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f);
                b.Face(new Vector3(0, 0, 0.5f), -Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f);
                b.Face(new Vector3(0.5f, 0, 0), Vector3.UnitZ * 0.5f, Vector3.UnitY * 0.5f);
                b.Face(new Vector3(-0.5f, 0, 0), -Vector3.UnitZ * 0.5f, Vector3.UnitY * 0.5f);
                b.Face(new Vector3(0, 0.5f, 0), Vector3.UnitX * 0.5f, Vector3.UnitZ * 0.5f);
                b.Face(new Vector3(0, -0.5f, 0), Vector3.UnitX * 0.5f, -Vector3.UnitZ * 0.5f);
                break;
            case PrimitiveType.Quad:
                b.Face(Vector3.Zero, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f);
                break;
            case PrimitiveType.Plane:
                b.Grid(10);
                break;
            case PrimitiveType.Sphere:
                // 17 rings: k = 0 is the bottom pole (phi -90°, radius about 0), k = 8 the equator
                // (radius 0.5, y 0), k = 16 the top pole.
                b.Revolve(Rings + 1, k =>
                {
                    float phi = -MathF.PI / 2 + MathF.PI * k / Rings;
                    return (0.5f * MathF.Cos(phi), 0.5f * MathF.Sin(phi), Vector3.Zero);
                });
                break;
            case PrimitiveType.Capsule:
                int half = Rings / 2;
                // The equator ring occurs twice, once per hemisphere. With half = 8, k = 8 and k =
                // 9 both give j = 8 and phi = 0, but at y = -0.5 and 0.5; the strip joining them
                // is the straight side.
                b.Revolve(2 * (half + 1), k =>
                {
                    bool top = k > half;
                    int j = top ? k - 1 : k;
                    float phi = -MathF.PI / 2 + MathF.PI * j / Rings;
                    var centre = new Vector3(0, top ? 0.5f : -0.5f, 0);
                    return (0.5f * MathF.Cos(phi), centre.Y + 0.5f * MathF.Sin(phi), centre);
                });
                break;
            case PrimitiveType.Cylinder:
                // The NaN centre asks Revolve for horizontal normals. The caps add their own rim
                // vertices, so the edge between side and cap stays sharp.
                b.Revolve(2, k => (0.5f, k == 0 ? -1f : 1f, new Vector3(0, float.NaN, 0)));
                b.Cap(-1f, up: false);
                b.Cap(1f, up: true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "unknown primitive");
        }
        return b.ToMesh(type.ToString());
    }

    private sealed class Builder
    {
        private readonly List<Vector3> v = new();
        private readonly List<Vector3> n = new();
        private readonly List<Vector2> uv = new();
        private readonly List<int> t = new();

        // A square face whose front faces cross(up, right); corners at centre +- right +- up.
        public void Face(Vector3 c, Vector3 right, Vector3 up)
        {
            var normal = Vector3.Normalize(Vector3.Cross(up, right));
            int i = v.Count;
            Add(c - right - up, normal, new Vector2(0, 0));
            Add(c - right + up, normal, new Vector2(0, 1));
            Add(c + right + up, normal, new Vector2(1, 1));
            Add(c + right - up, normal, new Vector2(1, 0));
            t.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }

        public void Grid(int cells)
        {
            float size = 10f;
            for (int z = 0; z <= cells; z++)
            {
                for (int x = 0; x <= cells; x++)
                {
                    // Multiplying by the float size first avoids integer division: x = 0, 5, 10
                    // gives -5, 0, 5.
                    Add(new Vector3(-size / 2 + size * x / cells, 0, -size / 2 + size * z / cells), Vector3.UnitY, new Vector2((float)x / cells, (float)z / cells));
                }
            }
            int row = cells + 1;
            for (int z = 0; z < cells; z++)
            {
                for (int x = 0; x < cells; x++)
                {
                    // With 10 cells a row holds 11 vertices, so z = 1, x = 2 gives bl 13, tl 24,
                    // tr 25, br 14.
                    int bl = z * row + x, tl = bl + row, tr = tl + 1, br = bl + 1;
                    t.AddRange([bl, tl, tr, bl, tr, br]);
                }
            }
        }

        // Rings around the y axis, bottom to top; ring(k) gives radius, height and the centre the
        // normal points away from (NaN y: a straight side, normals horizontal).
        public void Revolve(int ringCount, Func<int, (float Radius, float Y, Vector3 Centre)> ring)
        {
            // Indices are offset by the vertices already present, so shapes can be combined in one
            // builder.
            int start = v.Count;
            for (int k = 0; k < ringCount; k++)
            {
                var (r, y, centre) = ring(k);
                for (int s = 0; s <= Segments; s++)
                {
                    // Starts at -90°, on the -z side, and turns towards +x.
                    float theta = -MathF.PI / 2 + 2 * MathF.PI * s / Segments;
                    var p = new Vector3(r * MathF.Cos(theta), y, r * MathF.Sin(theta));
                    var normal = float.IsNaN(centre.Y)
                        ? new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta))
                        : Vector3.Normalize(p - centre);
                    // The v coordinate follows the ring index, not the height, and needs at least
                    // two rings to avoid 0 / 0.
                    Add(p, normal, new Vector2((float)s / Segments, (float)k / (ringCount - 1)));
                }
            }
            int row = Segments + 1;
            for (int k = 0; k + 1 < ringCount; k++)
            {
                for (int s = 0; s < Segments; s++)
                {
                    int bl = start + k * row + s, tl = bl + row, tr = tl + 1, br = bl + 1;
                    t.AddRange([bl, tl, tr, bl, tr, br]);
                }
            }
        }

        public void Cap(float y, bool up)
        {
            var normal = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = v.Count;
            Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= Segments; s++)
            {
                float theta = -MathF.PI / 2 + 2 * MathF.PI * s / Segments;
                float c = MathF.Cos(theta), sn = MathF.Sin(theta);
                Add(new Vector3(0.5f * c, y, 0.5f * sn), normal, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * sn));
            }
            for (int s = 0; s < Segments; s++)
            {
                int a = centre + 1 + s, b = a + 1;
                // The rim runs counter-clockwise seen from above, so the upward cap swaps a and b
                // to stay clockwise from its front.
                if (up) t.AddRange([centre, b, a]);
                else t.AddRange([centre, a, b]);
            }
        }

        /// <summary>
        /// Grows the three vertex lists together, since one triangle index addresses all of them.
        /// </summary>
        private void Add(Vector3 p, Vector3 normal, Vector2 texcoord)
        {
            v.Add(p);
            n.Add(normal);
            uv.Add(texcoord);
        }

        public Mesh ToMesh(string name) => new(name)
        {
            vertices = v.ToArray(),
            normals = n.ToArray(),
            uv = uv.ToArray(),
            triangles = t.ToArray(),
        };
    }
}
