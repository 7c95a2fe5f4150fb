using System.Globalization;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The menu's character browser: steps through the menu character objects, one shown at a time,
/// and its current index picks the character the runner carries. Locked characters are shown too;
/// the shop decides what the player may do with them.
/// </summary>
public sealed class CharacterSelector : Component
{
    /// <summary>The current character; shared by every browser, kept for the run and stored once chosen.</summary>
    public static int index { get => GameState.Current.CharacterIndex; set => GameState.Current.CharacterIndex = value; }

    /// <summary>The menu character objects; element i is character i and carries its unlock entry.</summary>
    public List<GameObject> character = new();

    private int _openedWith;

    protected override void OnEnable() => _openedWith = index;

    protected override void Start()
    {
        if (character.Count == 0)
        {
            return;
        }

        if ((uint)index >= (uint)character.Count)
        {
            Log.Warning($"There is no menu character {index}; showing the first.");
            index = 0;
        }

        SetShown(index, true);
    }

    /// <summary>The right arrow.</summary>
    public void NextButton()
    {
        if (character.Count == 0)
        {
            return;
        }

        Show(index >= character.Count - 1 || index < 0 ? 0 : index + 1);
    }

    /// <summary>The left arrow.</summary>
    public void PreviousButton()
    {
        if (character.Count == 0)
        {
            return;
        }

        Show(index <= 0 || index >= character.Count ? character.Count - 1 : index - 1);
    }

    /// <summary>Shows character <paramref name="i"/> directly (the roster buttons).</summary>
    public void Select(int i)
    {
        if ((uint)i >= (uint)character.Count)
        {
            Log.Warning($"There is no menu character {i}.");
            return;
        }

        Show(i);
    }

    /// <summary>
    /// Leaving the view without choosing: a locked character on show cannot run, so the browser
    /// goes back to the one it showed when the view opened, or to the first when that is locked too.
    /// </summary>
    public void KeepPlayableChoice()
    {
        if ((uint)index < (uint)character.Count && IsUnlocked(index))
        {
            return;
        }

        var back = (uint)_openedWith < (uint)character.Count && IsUnlocked(_openedWith) ? _openedWith : 0;
        if (character.Count > 0)
        {
            Show(back);
        }
        else
        {
            index = 0;
        }

        StoreChoice();
    }

    /// <summary>Stores the runner on show as the player's choice, if it can run.</summary>
    public void StoreChoice()
    {
        if ((uint)index < (uint)character.Count && IsUnlocked(index))
        {
            StoredSettings.SetInt(PlayerPrefsConstants.SELECTED_CHARACTER, index);
        }
    }

    /// <summary>
    /// Start-up: the browser starts on the stored choice of <paramref name="count"/> runners. A stored
    /// runner that does not exist or is not unlocked (an edited file) leaves the first.
    /// </summary>
    public static void RestoreChoice(int count)
    {
        if (!StoredSettings.HasKey(PlayerPrefsConstants.SELECTED_CHARACTER))
        {
            return;
        }

        var stored = StoredSettings.GetInt(PlayerPrefsConstants.SELECTED_CHARACTER, 0);
        if ((uint)stored < (uint)count && CharacterUnlockMechanism.IsStoredUnlocked(stored))
        {
            index = stored;
            return;
        }

        Log.Warning($"The stored runner {stored} is not one that can run; the first runs instead.");
        index = 0;
    }

    /// <summary>The unlock entry of character <paramref name="i"/>, on its object or below it.</summary>
    public CharacterUnlockMechanism? Entry(int i)
    {
        if ((uint)i >= (uint)character.Count || !character[i].Exists())
        {
            return null;
        }

        var go = character[i];
        return go.GetComponent<CharacterUnlockMechanism>() ?? go.GetComponentInChildren<CharacterUnlockMechanism>(includeInactive: true);
    }

    /// <summary>Unlocked in this visit, or by its stored flag (an entry never shown has not looked yet).</summary>
    public bool IsUnlocked(int i) => Entry(i) is { } entry && (entry.isUnlocked || CharacterUnlockMechanism.IsStoredUnlocked(entry.CharIndex));

    private void Show(int next)
    {
        if ((uint)index < (uint)character.Count)
        {
            SetShown(index, false);
        }

        index = next;
        Log.Info(index.ToString(CultureInfo.InvariantCulture));
        SetShown(index, true);
    }

    private void SetShown(int i, bool on)
    {
        var go = character[i];
        if (go.Exists())
        {
            go.SetActive(on);
        }
    }
}
