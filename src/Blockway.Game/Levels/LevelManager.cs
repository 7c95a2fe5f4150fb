using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The level loader of the gameplay scene: reads the chosen world's level file on creation.</summary>
public sealed class LevelManager : Component
{
    public static LevelManager? Instance { get => GameState.Current.LevelManager; set => GameState.Current.LevelManager = value; }

    public LevelModel levelModel = LevelModel.Empty();

    /// <summary>What is wrong with the file; levels these faults touch are not played.</summary>
    public List<LevelFault> faults = new();

    protected override void Awake()
    {
        Instance = this;
        LoadJSon();
    }

    public void LoadJSon()
    {
        var world = GameManager.Instance!.currentWorld;
        var name = world.ToString();
        var mode = RunMode.Active;
        var text = mode is not null ? mode.Text : GameResources.LoadText(name);
        if (mode is not null)
        {
            name = mode.Source;
        }

        if (text is null)
        {
            var why = GameEngine.Current.Resources.Contains(name) ? GameEngine.Current.Resources.LastProblem : null;
            levelModel = LevelModel.Empty();
            faults = new List<LevelFault> { new(name, null, null, why ?? "the level file is missing from the game's resources") };
        }
        else
        {
            levelModel = LevelFile.LoadShared(text, name, WayDesigns.Catalog, out faults);
        }

        foreach (var fault in faults)
        {
            Log.Error("Level file fault: " + fault);
        }
    }

    public LevelModel GetLevelData() => levelModel;

    /// <summary>Why the level at <paramref name="levelIndex"/> cannot be played, or null when it can.</summary>
    public string? GetLevelProblem(int levelIndex)
    {
        foreach (var fault in faults)
        {
            if (fault.Affects(levelIndex))
            {
                return fault.ToString();
            }
        }

        if (levelIndex < 0 || levelIndex >= levelModel.level.Count)
        {
            return $"{GameManager.Instance?.currentWorld}: there is no level {levelIndex + 1} (the world has {levelModel.level.Count})";
        }

        return null;
    }
}
