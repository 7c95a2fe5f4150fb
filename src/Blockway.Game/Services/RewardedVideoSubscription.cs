namespace Blockway.Game;

/// <summary>
/// One listener's subscription to the rewarded-video stream: subscribed at most once, and
/// unsubscribing removes exactly that subscription. Listeners subscribe on enable and unsubscribe
/// on disable.
/// </summary>
public sealed class RewardedVideoSubscription
{
    private readonly AdEventHandler _handler;
    private IAdClient? _client;

    public RewardedVideoSubscription(AdEventHandler handler)
    {
        _handler = handler;
    }

    public bool IsSubscribed => _client is not null;

    public void Subscribe()
    {
        var client = AdManager.Instance?.ad;
        if (client is null || _client is not null)
        {
            return;
        }

        client.RewardedVideoEvent += _handler;
        _client = client;
    }

    public void Unsubscribe()
    {
        if (_client is not null)
        {
            _client.RewardedVideoEvent -= _handler;
        }

        _client = null;
    }
}
