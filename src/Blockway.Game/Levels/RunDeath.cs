using System.Numerics;

namespace Blockway.Game;

/// <summary>One death: its kind, the block it came from when known, and where the runner last stood.</summary>
public sealed record RunDeath(RunDeathKind Kind, int? BlockNumber, int LastLanded, Vector3 Position, float At);
