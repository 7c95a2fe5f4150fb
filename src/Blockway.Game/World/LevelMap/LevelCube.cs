using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Marks a cube of the level map.</summary>
public sealed class LevelCube : Component
{
}
