using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The colours the game's art, interface and worlds share, each named once.</summary>
internal static class Palette
{
    /// <summary>Dark navy: text, frames, outlines.</summary>
    public static readonly Color Ink = Color.FromHex("#1D2B53");

    /// <summary>Warm white of cards and panels.</summary>
    public static readonly Color Paper = Color.FromHex("#FFFDF7");

    /// <summary>The dim behind a modal card.</summary>
    public static readonly Color Shade = new(0.05f, 0.07f, 0.15f, 0.55f);

    /// <summary>Orange of the main buttons, and of a block out of line.</summary>
    public static readonly Color Primary = Color.FromHex("#FF7A45");

    /// <summary>Teal of the second buttons.</summary>
    public static readonly Color Secondary = Color.FromHex("#2EC4B6");

    /// <summary>Coins and their counters.</summary>
    public static readonly Color Gold = Color.FromHex("#FFC83D");

    public static readonly Color Muted = Color.FromHex("#9AA5B1");

    /// <summary>Gems and their counters.</summary>
    public static readonly Color Gem = Color.FromHex("#4CC9F0");

    public static readonly Color White = Color.FromHex("#FFFFFF");

    public static readonly Color Skin = Color.FromHex("#FFD3B0");

    /// <summary>Pale yellow of glows and sparks.</summary>
    public static readonly Color Butter = Color.FromHex("#FFE066");

    public static readonly Color Tangerine = Color.FromHex("#FF8C42");

    /// <summary>The lighter gem of the menu's balance chips.</summary>
    public static readonly Color GemChip = Color.FromHex("#7FDBFF");

    /// <summary>Pale water blue of the tutorial's pictures.</summary>
    public static readonly Color Water = Color.FromHex("#8FD3F4");

    public static readonly Color Blue = Color.FromHex("#4D96FF");

    public static readonly Color Violet = Color.FromHex("#C77DFF");

    /// <summary>Warm sunlight.</summary>
    public static readonly Color SunCream = Color.FromHex("#FFF4E0");
}
