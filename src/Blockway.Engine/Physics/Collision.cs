namespace Blockway.Engine;

// Placeholder: replaced by the box physics.
public sealed class Collision
{
}
