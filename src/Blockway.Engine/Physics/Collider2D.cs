namespace Blockway.Engine;

// Placeholder: replaced by the box physics.
public abstract class Collider2D : Component
{
}
