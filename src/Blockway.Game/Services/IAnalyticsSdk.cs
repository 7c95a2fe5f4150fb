namespace Blockway.Game;

/// <summary>The analytics SDK as the game reaches it: a logging switch and its single client.</summary>
public interface IAnalyticsSdk
{
    void SetLogEnabled(bool enabled);

    IAnalyticsClient GetClient();
}
