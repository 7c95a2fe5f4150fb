namespace Blockway.Game;

/// <summary>What the level checker needs to know of a world's way templates.</summary>
public sealed class WayCatalog
{
    public WayCatalog(IReadOnlyList<WayInfo> ways)
    {
        Ways = ways;
    }

    public IReadOnlyList<WayInfo> Ways { get; }

    public int Count => Ways.Count;
}
