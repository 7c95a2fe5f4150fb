using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The customisation panel: the character buttons with their names, the model turning on the
/// turntable, the name label and the two debug speed sliders, whose values it stores when it closes.
/// The model follows the browser, so the arrows and the buttons always agree on who is shown.
/// </summary>
public sealed class CharacterPanel : Component
{
    /// <summary>Slider positions when nothing is stored; not the runner's own defaults.</summary>
    public const float DefaultSliderBaseSpeed = 9.5f;
    public const float DefaultSliderLevelMultiplier = 0.75f;

    /// <summary>Seconds a character dances on the stand when it has just been unlocked.</summary>
    public const float UnlockDanceSeconds = 2.4f;

    public static CharacterPanel? Instance { get => GameState.Current.CharacterPanel; set => GameState.Current.CharacterPanel = value; }

    /// <summary>One button per character; the first text in each holds the character's name.</summary>
    public GameObject[] buttons = Array.Empty<GameObject>();

    public Transform? turnTableTransform;
    public Text? characterName;
    public Slider? baseSpeedSlider;
    public Slider? levelSpeedMultiplierSlider;

    /// <summary>The model on the turntable.</summary>
    public GameObject? go;

    /// <summary>The browser the model follows; without one the buttons alone decide.</summary>
    public CharacterSelector? selector;

    private Template? _shownTemplate;
    private int _shownIndex = -1;
    private bool _shownLocked;
    private float _danceLeft;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        SetSlider(baseSpeedSlider, CharacterSelection.DebugBaseSpeedKey, DefaultSliderBaseSpeed);
        SetSlider(levelSpeedMultiplierSlider, CharacterSelection.DebugLevelMultiplierSpeedKey, DefaultSliderLevelMultiplier);
    }

    protected override void Start()
    {
        var count = CharacterSelection.Instance.Exists() ? CharacterSelection.Instance.characters.Length : buttons.Length;
        for (var i = 0; i < count && i < buttons.Length; i++)
        {
            if (buttons[i].Exists())
            {
                buttons[i].SetActive(true);
            }
        }
    }

    // After the frame's button presses and browser steps, so the model shown is this frame's choice.
    protected override void LateUpdate()
    {
        FollowBrowser();
        Dance();
    }

    protected override void OnDisable()
    {
        if (baseSpeedSlider.Exists())
        {
            StoredSettings.SetFloat(CharacterSelection.DebugBaseSpeedKey, baseSpeedSlider.Value);
        }

        if (levelSpeedMultiplierSlider.Exists())
        {
            StoredSettings.SetFloat(CharacterSelection.DebugLevelMultiplierSpeedKey, levelSpeedMultiplierSlider.Value);
        }

        var selection = CharacterSelection.Instance;
        if (selection.Exists())
        {
            if (baseSpeedSlider.Exists())
            {
                selection.debugBaseSpeed = baseSpeedSlider.Value;
            }

            if (levelSpeedMultiplierSlider.Exists())
            {
                selection.deubgLevelSpeedMultiplier = levelSpeedMultiplierSlider.Value;
            }
        }
    }

    /// <summary>A character button: puts <paramref name="character"/> on the turntable in place of the model there.</summary>
    public void InstantiateCharacter(Template? character)
    {
        if (go.Exists())
        {
            Destroy(go);
        }

        go = null;
        _shownTemplate = character;
        if (character is null || !turnTableTransform.Exists())
        {
            return;
        }

        // Each new model starts facing the player.
        if (turnTableTransform.GetComponent<TurnTable>() is { } table)
        {
            turnTableTransform.Rotation = table.startRotation;
        }

        go = Instantiate(character, turnTableTransform);
        _danceLeft = 0f;
    }

    /// <summary>A character button: the name label shows the name on button <paramref name="index"/>.</summary>
    public void SetCharacterName(int index)
    {
        if (!characterName.Exists() || (uint)index >= (uint)buttons.Length || !buttons[index].Exists())
        {
            return;
        }

        var label = buttons[index].GetComponentInChildren<Text>(includeInactive: true);
        if (label is not null)
        {
            characterName.Value = label.Value;
        }
    }

    private void FollowBrowser()
    {
        var templates = CharacterSelection.Instance.Exists() ? CharacterSelection.Instance.characters : Array.Empty<Template>();
        var i = CharacterSelector.index;
        if ((uint)i >= (uint)templates.Length)
        {
            return;
        }

        if (!ReferenceEquals(_shownTemplate, templates[i]) || !go.Exists())
        {
            InstantiateCharacter(templates[i]);
        }

        if (_shownIndex != i)
        {
            SetCharacterName(i);
            _shownIndex = i;
            _shownLocked = IsLocked(i);
            return;
        }

        var locked = IsLocked(i);
        if (_shownLocked && !locked)
        {
            _danceLeft = UnlockDanceSeconds;
        }

        _shownLocked = locked;
    }

    private bool IsLocked(int i) => selector.Exists() && !selector.IsUnlocked(i);

    private void Dance()
    {
        if (_danceLeft <= 0f || !go.Exists())
        {
            return;
        }

        _danceLeft -= Time.DeltaTime;
        go.GetComponent<Animator>()?.SetBool(Player.WonParameter, _danceLeft > 0f);
    }

    // A stored value that is not a number keeps the slider's default rather than breaking the slider.
    private static void SetSlider(Slider? slider, string key, float fallback)
    {
        if (!slider.Exists())
        {
            return;
        }

        var value = StoredSettings.GetFloat(key, fallback);
        slider.Value = float.IsFinite(value) ? value : fallback;
    }
}
