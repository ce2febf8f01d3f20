namespace Ashgrove.Engine.UI;

/// <summary>A component that changes the mesh of the graphic on its object after it was built.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper verts);
}
