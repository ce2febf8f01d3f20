namespace Ashgrove.Engine.Rendering;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] private Mesh? sharedMeshField;
    private bool ownsMesh;

    public Mesh? sharedMesh
    {
        get => sharedMeshField;
        set
        {
            sharedMeshField = value;
            ownsMesh = false;
        }
    }

    /// <summary>Shares a ready-made shape as the mesh; lets scene and template documents name one ("primitive": "Cube").</summary>
    public PrimitiveType primitive
    {
        get => Primitives.TryGetType(sharedMeshField, out var type) ? type : throw new InvalidOperationException("the mesh is not a ready-made shape");
        set => sharedMesh = Primitives.GetMesh(value);
    }

    /// <summary>This object's own copy of the mesh, made on first use, so that edits do not reach other objects.</summary>
    public Mesh? mesh
    {
        get
        {
            if (sharedMeshField is null) return null;
            if (!ownsMesh)
            {
                var copy = Instantiate(sharedMeshField);
                copy.name = sharedMeshField.name + " Instance";
                sharedMeshField = copy;
                ownsMesh = true;
            }
            return sharedMeshField;
        }
        set => sharedMesh = value;
    }
}
