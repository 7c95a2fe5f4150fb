namespace Blockway.Game;

/// <summary>Ad-request options given to the advertising SDK when it starts.</summary>
public sealed record AdProperties
{
    /// <summary>Serve test ads only.</summary>
    public bool IsTesting { get; init; }

    /// <summary>Treat requests as directed at children.</summary>
    public bool IsChildDirected { get; init; }

    /// <summary>Ask for non-personalised ads only.</summary>
    public bool NonPersonalizedAds { get; init; }
}
