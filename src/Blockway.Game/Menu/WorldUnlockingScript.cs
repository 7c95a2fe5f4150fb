using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The lock images of the desert, ice and lava worlds, hidden once enough levels of the world before are open.</summary>
public sealed class WorldUnlockingScript : Component
{
    /// <summary>Monsoon levels open at which the desert opens.</summary>
    public const int DesertOpensAt = 20;

    /// <summary>Desert levels open at which the ice world opens.</summary>
    public const int IceOpensAt = 15;

    /// <summary>Ice levels open at which the lava world opens: the ice world's last level, as the others.</summary>
    public const int LavaOpensAt = 10;

    public GameObject? desertWorldLockImage;
    public GameObject? iceWorldLockImage;
    public GameObject? lavaWorldLockImage;

    protected override void Start()
    {
        if (LevelProgress.IsWorldOpen(World.Desert))
        {
            desertWorldLockImage?.SetActive(false);
        }

        if (LevelProgress.IsWorldOpen(World.Ice))
        {
            iceWorldLockImage?.SetActive(false);
        }

        if (LevelProgress.IsWorldOpen(World.Lava))
        {
            lavaWorldLockImage?.SetActive(false);
        }
    }
}
