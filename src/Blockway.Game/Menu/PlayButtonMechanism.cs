using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The customisation view's play button: it can be pressed only while the character on show is
/// unlocked, and pressing it closes the view with that character chosen.
/// </summary>
public sealed class PlayButtonMechanism : Component
{
    public Button? PlayButton;
    public CharacterSelector? CharSelectorObj;

    /// <summary>Closes the view; without one the button only chooses.</summary>
    public MainMenuController? mainMenuController;

    protected override void Update()
    {
        if (PlayButton.Exists())
        {
            PlayButton.Interactable = ShownIsUnlocked();
        }
    }

    /// <summary>The play button's press.</summary>
    public void Play()
    {
        if (!ShownIsUnlocked())
        {
            Log.Info($"Character {CharacterSelector.index} is locked and cannot run yet.");
            return;
        }

        Log.Info($"Character {CharacterSelector.index} chosen.");
        CharSelectorObj?.StoreChoice();
        mainMenuController?.TurnOffCustomization();
    }

    private bool ShownIsUnlocked() => CharSelectorObj.Exists() && CharSelectorObj.Entry(CharacterSelector.index) is { isUnlocked: true };
}
