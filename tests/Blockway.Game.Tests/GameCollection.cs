namespace Blockway.Game.Tests;

/// <summary>Game tests share the game's statics, so they run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection
{
}
