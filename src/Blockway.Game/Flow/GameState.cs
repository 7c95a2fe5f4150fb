using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Everything the game keeps for one run: its singletons, flags and service factories. One lives in
/// each engine, so a new engine starts the game afresh and engines side by side never share a run.
/// The game's fixed static names (<c>Player.Instance</c>, <c>SoundManager.isMute</c>, ...) forward here.
/// </summary>
internal sealed class GameState
{
    public GameState(GameLaunchOptions launch)
    {
        Launch = launch;
        // A run started muted starts with the menu's toggle on "off", so the menu keeps the music silent.
        MainMenuToggleIndex = launch.Mute ? 1 : 0;
    }

    /// <summary>The state of the engine on this thread; an engine the game never registered with gets a default one.</summary>
    public static GameState Current
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get
        {
            var engine = GameEngine.Current;
            return engine.GameState as GameState ?? Of(engine);
        }
    }

    public GameLaunchOptions Launch { get; }

    // Flow
    public GameManager? GameManager;
    public float LoadProgress;
    public string? PendingMenuMessage;
    public ScenesManager? ScenesManager;
    public int CurrentWorldIndex;

    // Levels and path
    public LevelManager? LevelManager;

    /// <summary>
    /// The main menu's level count of each level file text, made once (ahead, on a worker, when the
    /// host asks): thread-safe, since the worker fills it while the main thread may read it.
    /// </summary>
    public readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, Lazy<int>> LevelCounts = new();
    public LevelGenerator? LevelGenerator;
    public PlatformMovement? PlatformMovement;
    public RunMode? Mode;
    public ModeCaches ModeCaches = new();

    // Runner
    public Player? Player;
    public bool TimeRewindRevived;

    // Input and HUD
    public SwipeInput? SwipeInput;
    public UIManager? UIManager;

    // Menu
    public MenuLevelManager? MenuLevelManager;
    public int WorldChangeIndex;
    public int MainMenuToggleIndex;

    // Characters
    public CharacterSelection? CharacterSelection;
    public CharacterPanel? CharacterPanel;
    public int CharacterIndex;

    // Pickups
    public TextManager? TextManager;

    // Effects and world
    public SoundManager? SoundManager;
    public bool IsMute;
    public GameSettings? Settings;
    public ControlBindings? Bindings;

    // The tutorial clips' captions with the keys filled in, for the bindings they were filled from.
    public ControlBindings? ClipCaptionKeys;
    public readonly Dictionary<string, string> ClipCaptions = new(StringComparer.Ordinal);
    public SpecialEffectsManager? SpecialEffectsManager;
    public int EffectsLevel;
    public RendererManager? RendererManager;
    public GameManagerDemo? GameManagerDemo;

    // Tutorial
    public NewTutorialManager? NewTutorialManager;
    public bool IsTutorial;
    public bool TutorialStart;
    public bool TutorialMid;
    public bool TutorialEnd;
    public bool TutorialRewindRevived;
    public TutorialManager? ShowingTutorial;

    // Services; a null factory means the shipped local SDK.
    public AdManager? AdManager;
    public Func<IAdSdk>? AdSdkFactory;
    public FlurryController? FlurryController;
    public IAnalyticsClient? AnalyticsClient;
    public Func<IAnalyticsSdk>? AnalyticsSdkFactory;
    public FacebookAnalytics? FacebookAnalytics;
    public Func<ISocialSdk>? SocialSdkFactory;

    public static GameState Of(GameEngine engine)
    {
        switch (engine.GameState)
        {
            case GameState state:
                return state;
            case null:
                var fresh = new GameState(new GameLaunchOptions());
                engine.GameState = fresh;
                return fresh;
            default:
                throw new InvalidOperationException("The engine's game state belongs to another game.");
        }
    }
}
