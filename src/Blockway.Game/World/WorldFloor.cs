namespace Blockway.Game;

/// <summary>
/// The ground plane under a world's path (in the world's surface colour) that follows the runner.
/// Each world's lies at its own depth, so no two could ever fight in one plane.
/// </summary>
/// <param name="Name">The plane's object name.</param>
/// <param name="ExtraDepth">How far below the water's depth the plane lies.</param>
/// <param name="Smoothness">Its material's smoothness.</param>
/// <param name="Glow">The share of the surface colour it gives off as light, or null for none.</param>
internal sealed record WorldFloor(string Name, float ExtraDepth, float Smoothness, float? Glow = null);
