/*
 * Polls the R key every frame and reloads the level map scene when it goes down, which lays out a
 * new random row. Other code reaches the component through Instance, which searches the scene only
 * when the remembered one is gone.
 */
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The level map's scene manager: R reloads the map.</summary>
public sealed class GameManagerDemo : Component
{
    /// <summary>
    /// Kept in GameState.Current instead of a static field, so the remembered instance belongs to
    /// the current game state.
    /// </summary>
    private static GameManagerDemo? s_instance { get => GameState.Current.GameManagerDemo; set => GameState.Current.GameManagerDemo = value; }

    public LevelMapController? levelMapController;
    public CoinGenerator? coinGenerator;
    public LevelCube? currentCube;

    public static GameManagerDemo? Instance
    {
        get
        {
            if (!s_instance.Exists())
            {
                s_instance = FindFirstObjectByType<GameManagerDemo>();
            }

            return s_instance;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.R))
        {
            ReloadLevel();
        }
    }

    public void ReloadLevel() => SceneManager.LoadScene(SceneNames.LevelMap);
}
