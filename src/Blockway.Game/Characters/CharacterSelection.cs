using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The persistent holder of the gameplay characters: it builds the chosen one under the runner
/// and keeps the debug speeds the runner may take instead of its own.
/// </summary>
public sealed class CharacterSelection : Component
{
    public const string DebugBaseSpeedKey = "DebugBaseSpeed";
    public const string DebugLevelMultiplierSpeedKey = "DebugLevelMultiplierSpeed";
    public const float DefaultDebugBaseSpeed = 10.5f;
    public const float DefaultDebugLevelMultiplier = 0.65f;

    public static CharacterSelection? Instance { get => GameState.Current.CharacterSelection; set => GameState.Current.CharacterSelection = value; }

    /// <summary>Gameplay character models; element i is character i of the menu's browser.</summary>
    public Template[] characters = Array.Empty<Template>();

    /// <summary>Debug option: the runner takes its speeds from here.</summary>
    public bool useDebugSpeedSliders;

    public float debugBaseSpeed;

    public float deubgLevelSpeedMultiplier;

    protected override void Awake()
    {
        if (!PersistentSingleton.Claim(this, Instance, c => Instance = c))
        {
            return;
        }

        CharacterSelector.RestoreChoice(characters.Length);
        useDebugSpeedSliders |= GameSetup.Launch.DebugSpeedSliders;
        if (useDebugSpeedSliders)
        {
            InitSpeeds();
        }
    }

    /// <summary>Reads the debug speeds from the stored settings.</summary>
    public void InitSpeeds()
    {
        debugBaseSpeed = ReadSpeed(DebugBaseSpeedKey, DefaultDebugBaseSpeed);
        deubgLevelSpeedMultiplier = ReadSpeed(DebugLevelMultiplierSpeedKey, DefaultDebugLevelMultiplier);
    }

    /// <summary>Builds the chosen character as a child of <paramref name="parent"/>; null when there is none to build.</summary>
    public GameObject? InstantiateCharacter(Transform parent)
    {
        var index = CharacterSelector.index;
        Log.Info("Instantiating: " + index);
        if (characters.Length == 0)
        {
            Log.Warning("No character templates are set; the runner walks without a model.");
            return null;
        }

        if ((uint)index >= (uint)characters.Length)
        {
            Log.Warning($"There is no character {index}; the first character runs instead.");
            index = 0;
        }

        return Instantiate(characters[index], parent);
    }

    // A speed from the settings file is outside input: a value that cannot be a speed is replaced by the default.
    private static float ReadSpeed(string key, float fallback)
    {
        var value = StoredSettings.GetFloat(key, fallback);
        if (float.IsFinite(value) && value >= 0f)
        {
            return value;
        }

        Log.Warning($"Stored {key} {value} is not a speed; using {fallback}.");
        return fallback;
    }
}
