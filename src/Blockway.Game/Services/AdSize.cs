namespace Blockway.Game;

/// <summary>Banner sizes the advertising SDK offers.</summary>
public enum AdSize
{
    /// <summary>The full width of the screen, at a height that suits it.</summary>
    SmartBanner,
    Banner,
    LargeBanner,
    MediumRectangle,
}
