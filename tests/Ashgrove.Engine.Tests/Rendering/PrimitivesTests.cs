/*
 * Checks the built-in meshes that Primitives hands out: size, matching attribute arrays, winding
 * and ownership. Create gives a game object that carries a shape in its MeshFilter, while GetMesh
 * gives the shape by itself; the last test compares the two after an edit made through the filter.
 */
using System.Numerics;
using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.Tests.Rendering;

public class PrimitivesTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Shapes_have_their_size_and_triangles_that_face_along_their_normals(PrimitiveType type, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var go = Primitives.Create(type);
        Assert.Equal(type.ToString(), go.name);
        Assert.NotNull(go.GetComponent<MeshRenderer>());
        var mesh = go.GetComponent<MeshFilter>()!.sharedMesh!;

        var size = mesh.bounds.size;
        Assert.Equal(x, size.X, 3);
        Assert.Equal(y, size.Y, 3);
        Assert.Equal(z, size.Z, 3);
        Assert.Equal(mesh.vertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.vertexCount, mesh.Uv.Length);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        Assert.True(t.Length > 0 && t.Length % 3 == 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            // For corners a, b, c the product (b-a)×(c-a) points to the side the winding faces, so
            // a positive dot product with the summed normals means the two agree. Swapping two
            // indices would flip its sign.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.LengthSquared() < 1e-12f) continue; // slivers at the poles
            var avg = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0, $"{type} triangle {i / 3} winds against its normals");
        }
    }

    [Fact]
    public void Quad_faces_a_camera_that_looks_along_z()
    {
        var quad = Primitives.GetMesh(PrimitiveType.Quad);
        foreach (var normal in quad.Normals) Assert.Equal(-Vector3.UnitZ, normal);
    }

    [Fact]
    public void Editing_a_filter_mesh_leaves_the_shared_shape_alone()
    {
        using var host = new HeadlessHost();
        var filter = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshFilter>()!;
        // Reading mesh gives the filter a copy of its own, which sharedMesh then returns: hence 3
        // vertices there, while the shared cube keeps its 24, four for each of six faces.
        var own = filter.mesh!;
        own.vertices = [Vector3.Zero, Vector3.One, Vector3.UnitX];
        Assert.Equal(24, Primitives.GetMesh(PrimitiveType.Cube).vertexCount);
        Assert.Equal(3, filter.sharedMesh!.vertexCount);
        // Three vertices allow indices 0 to 2. Two indices make no whole triangle and index 3 is
        // out of range; Assert.Throws wants the exact type, so the two failures stay distinct.
        Assert.Throws<ArgumentException>(() => own.triangles = [0, 1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => own.triangles = [0, 1, 3]);
    }
}
