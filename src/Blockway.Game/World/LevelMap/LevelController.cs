using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A level object of the map; it holds no state of its own.</summary>
public sealed class LevelController : Component
{
}
