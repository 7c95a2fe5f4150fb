namespace Blockway.Engine;

/// <summary>Holds the mesh its object's renderer draws; replacing it changes what is drawn.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}
