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

    protected override void Update()
    {
        var shown = CharacterSelector.index == index;
        if (background.Exists())
        {
            background.Color = shown ? shownColor : idleColor;
            background.OutlineColor = shown ? shownColor.Scaled(0.7f) : idleColor.Scaled(0.8f);
        }

        var locked = selector.Exists() && !selector.IsUnlocked(index);
        if (lockBadge.Exists() && lockBadge.ActiveSelf != locked)
        {
            lockBadge.SetActive(locked);
        }
    }
}
