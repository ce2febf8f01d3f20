namespace Ashgrove.Engine.Raylib.Rendering;

/// <summary>What the window keeps in a mesh's native handle: the uploaded Raylib mesh and the revision it came from.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh mesh;
    public int revision = -1;

    /// <summary>False for meshes Raylib cannot hold (more than 65535 vertices); those draw through the batch.</summary>
    public bool uploaded;
}
