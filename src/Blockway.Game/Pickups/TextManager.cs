using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The word the letter objects of a level spell: one word of the list is chosen per scene load,
/// and its letters are handed out one by one, then '0' for ever.
/// </summary>
public sealed class TextManager : Component
{
    /// <summary>What <see cref="GetCurrentCharacter"/> answers once the word is used up.</summary>
    public const char WordUsedUp = '0';

    private static TextManager? _instance { get => GameState.Current.TextManager; set => GameState.Current.TextManager = value; }

    /// <summary>Candidate words, upper-case A to Z only (the letter meshes exist for those).</summary>
    public string[] LevelTextCollectible = DefaultWords.ToArray();

    /// <summary>Index of the chosen word.</summary>
    public int currentText;

    /// <summary>Index of the last character handed out.</summary>
    public int currentIndex;

    public static IReadOnlyList<string> DefaultWords { get; } = new[]
    {
        "RUN", "PATH", "BLOCK", "STEP", "JUMP", "SLIDE", "TURN", "LANE", "CUBE", "TILE",
        "BRIDGE", "STONE", "RAIN", "SNOW", "SAND", "DUNE", "FROST", "STORM", "CLOUD", "RIVER",
        "SPARK", "COIN", "GEM", "STAR", "DASH", "SWIFT", "BRAVE", "QUEST", "MAZE", "ROUTE",
        "TRAIL", "WAVE", "GLOW", "ICE", "OASIS", "WIND", "FLOW", "ZOOM", "LEAP", "ALIGN",
    };

    public static TextManager? Instance
    {
        get
        {
            if (!_instance.Exists())
            {
                _instance = FindFirstObjectByType<TextManager>();
            }

            return _instance;
        }
    }

    // The word is chosen on creation, not on the first frame: the letter objects ask on their own
    // first frames, and one that ran before this component would otherwise skip the first letter.
    protected override void Awake()
    {
        Log.Info("Resetting index");
        currentIndex--;
        currentText = LevelTextCollectible.Length > 0 ? Rand.Range(0, LevelTextCollectible.Length) : 0;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.N))
        {
            Log.Info(GetCurrentCharacter().ToString());
        }
    }

    /// <summary>The next letter of the chosen word, or '0' when it is used up.</summary>
    public char GetCurrentCharacter()
    {
        if (currentText < 0 || currentText >= LevelTextCollectible.Length)
        {
            return WordUsedUp;
        }

        var word = LevelTextCollectible[currentText] ?? string.Empty;
        if (currentIndex >= word.Length - 1)
        {
            return WordUsedUp;
        }

        currentIndex++;
        return word[currentIndex];
    }
}
