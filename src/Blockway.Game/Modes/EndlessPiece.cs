namespace Blockway.Game;

/// <summary>One piece of an endless path, as the supply hands it over.</summary>
/// <param name="Number">The piece's place in the path (0 = the first).</param>
/// <param name="Way">The piece.</param>
/// <param name="SpeedLevel">The level number the runner's speed on it is taken from; its proof ran at that speed.</param>
/// <param name="Proven">Whether the solver won it; false for a plain piece put in after every draw failed its proof.</param>
public sealed record EndlessPiece(int Number, Way Way, int SpeedLevel, bool Proven);
