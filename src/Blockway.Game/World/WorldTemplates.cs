using System.Collections.Immutable;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Every template a world's level needs, built once per run and shared by every gameplay scene.</summary>
internal sealed class WorldTemplates
{
    private static readonly ImmutableArray<Lazy<WorldTemplates>> s_all =
        [.. WorldStyle.All.Select(s => new Lazy<WorldTemplates>(() => new WorldTemplates(s)))];

    private readonly ImmutableArray<Template> _ways;

    private WorldTemplates(WorldStyle style)
    {
        Style = style;
        _ways = [.. WayTemplates.BuildTemplates(style)];
        Start = PathTemplates.StartPlatform(style);
        Finish = PathTemplates.FinishPlatform(style);
    }

    public WorldStyle Style { get; }

    /// <summary>The way pieces by template index; a fresh array each time, as its holder may change it.</summary>
    public Template[] Ways => [.. _ways];

    public Template Start { get; }

    public Template Finish { get; }

    public static WorldTemplates For(World world) => s_all[(int)world].Value;

    public static Template Coin { get; } = PickupTemplates.CoinPickUp(WorldStyle.Monsoon);

    public static Template Gem { get; } = PickupTemplates.GemPickUp(WorldStyle.Monsoon);
}
