using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The lock images of the desert and ice worlds, hidden once enough levels of the world before are open.</summary>
public sealed class WorldUnlockingScript : Component
{
    /// <summary>Monsoon levels open at which the desert opens.</summary>
    public const int DesertOpensAt = 20;

    /// <summary>Desert levels open at which the ice world opens.</summary>
    public const int IceOpensAt = 15;

    public GameObject? desertWorldLockImage;
    public GameObject? iceWorldLockImage;

    protected override void Start()
    {
        if (StoredSettings.GetInt(PlayerPrefsConstants.CURRENT_UNLOCKED_LEVEL, 0) >= DesertOpensAt)
        {
            desertWorldLockImage?.SetActive(false);
        }

        if (StoredSettings.GetInt(PlayerPrefsConstants.DESERT_CURRENT_UNLOCKED_LEVEL, 0) >= IceOpensAt)
        {
            iceWorldLockImage?.SetActive(false);
        }
    }
}
