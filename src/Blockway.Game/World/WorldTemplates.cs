using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Every template a world's level needs, built once per run and shared by every gameplay scene.</summary>
internal sealed class WorldTemplates
{
    private static readonly Lazy<WorldTemplates>[] s_all =
        WorldStyle.All.Select(s => new Lazy<WorldTemplates>(() => new WorldTemplates(s))).ToArray();

    private WorldTemplates(WorldStyle style)
    {
        Style = style;
        Ways = WayLibrary.BuildTemplates(style);
        Start = PathTemplates.StartPlatform(style);
        Finish = PathTemplates.FinishPlatform(style);
    }

    public WorldStyle Style { get; }

    public Template[] Ways { get; }

    public Template Start { get; }

    public Template Finish { get; }

    public static WorldTemplates For(World world) => s_all[(int)world].Value;

    public static Template Coin { get; } = PathTemplates.CoinPickUp(WorldStyle.Monsoon);

    public static Template Gem { get; } = PathTemplates.GemPickUp(WorldStyle.Monsoon);
}
