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
            // Listed for the backend as soon as it is set, though its object may be switched on
            // only in play: the upload is made while the level is built.
            GameObjectOrNull?.Engine.Render.NoteMesh(value);
            // The renderer's bounds for culling follow its mesh.
            if (GameObjectOrNull?.GetComponent<MeshRenderer>() is { } r)
            {
                r.MeshChanged();
            }
        }
    }
}
