using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A character button of the roster: lit while its character is on show, with a padlock while it is locked.</summary>
public sealed class RosterChip : Component
{
    public int index;
    public CharacterSelector? selector;
    public Image? background;
    public GameObject? lockBadge;
    public Color idleColor = Color.White;
    public Color shownColor = Color.White;

    /// <summary>The chip's name, kept readable on the runner's own colour.</summary>
    public Text? label;
    public Color inkColor = Color.Black;

    protected override void Update()
    {
        var shown = CharacterSelector.index == index;
        if (background.Exists())
        {
            background.Color = shown ? shownColor : idleColor;
            background.OutlineColor = shown ? shownColor.Scaled(0.7f) : idleColor.Scaled(0.8f);
        }

        if (label.Exists())
        {
            var ink = shown && Luminance(shownColor) < 0.4f ? Color.White : inkColor;
            if (label.Color != ink)
            {
                label.Color = ink;
            }
        }

        var locked = selector.Exists() && !selector.IsUnlocked(index);
        if (lockBadge.Exists() && lockBadge.ActiveSelf != locked)
        {
            lockBadge.SetActive(locked);
        }
    }

    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
