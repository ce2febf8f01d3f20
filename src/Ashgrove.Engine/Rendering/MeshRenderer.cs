/*
 * Takes geometry from the object's MeshFilter, so bounds and drawability follow whichever shared
 * mesh that filter holds.
 */
namespace Ashgrove.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    protected override Material DefaultMaterial() => Material.Default("Standard", "Default-Material");

    /// <summary>
    /// The filter is cached and looked up again once it is destroyed.
    /// </summary>
    public MeshFilter? meshFilter => filter is not null && !filter.IsDestroyed ? filter : filter = GetComponent<MeshFilter>();

    public override Bounds localBounds => meshFilter?.sharedMesh?.bounds ?? default;

    internal override bool HasGeometry => meshFilter?.sharedMesh is { vertexCount: > 0 };
}
