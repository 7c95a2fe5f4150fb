using System.Globalization;

namespace Blockway.Game;

/// <summary>
/// The stars a won run earns: one for reaching the finish, one for a run without a revive, and one
/// for picking up every coin and gem the level laid out (a level without any gives that one too).
/// </summary>
public readonly record struct RunStars(bool Revived, int PickupsCollected, int PickupsPlaced)
{
    public bool NoRevive => !Revived;

    public bool AllPickups => PickupsCollected >= PickupsPlaced;

    public int Stars => 1 + (NoRevive ? 1 : 0) + (AllPickups ? 1 : 0);

    /// <summary>What earned each star, in the order of the stars, and whether it was earned.</summary>
    public (string Text, bool Earned)[] Reasons() =>
    [
        ("Level finished", true),
        (NoRevive ? "No revive" : "Revived once", NoRevive),
        (PickupsPlaced == 0
            ? "No coins or gems to pick up"
            : string.Format(CultureInfo.InvariantCulture, "{0}: {1} / {2}", AllPickups ? "All coins and gems" : "Coins and gems", PickupsCollected,
                PickupsPlaced), AllPickups),
    ];
}
