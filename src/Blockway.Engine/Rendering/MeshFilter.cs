namespace Blockway.Engine;

/// <summary>Holds the mesh its object's renderer draws; replacing it changes what is drawn.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            // The renderer's bounds for culling follow its mesh.
            if (GameObjectOrNull?.GetComponent<MeshRenderer>() is { } r)
            {
                r.MeshChanged();
            }
        }
    }
}
