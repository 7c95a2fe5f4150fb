namespace Blockway.Game;

/// <summary>The menu's character browser; its current index picks the character the runner carries.</summary>
public sealed class CharacterSelector : Blockway.Engine.Component
{
    /// <summary>The current character; kept for the whole run, not stored.</summary>
    public static int index;

    internal static void ResetStatics() => index = 0;
}
