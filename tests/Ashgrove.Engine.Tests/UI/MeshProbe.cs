using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Tests.UI;

/// <summary>Records the mesh its graphic built, as a mesh modifier sees it.</summary>
internal sealed class MeshProbe : BaseMeshEffect
{
    public readonly List<UIVertex> Vertices = new();

    public override void ModifyMesh(VertexHelper vh)
    {
        Vertices.Clear();
        var v = new UIVertex();
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            Vertices.Add(v);
        }
    }
}
