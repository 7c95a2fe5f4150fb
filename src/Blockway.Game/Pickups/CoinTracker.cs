using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Shows the stored coin balance in the text on its object, re-read every frame.</summary>
public sealed class CoinTracker : Component
{
    public Text? coinText;

    private int _shown = int.MinValue;

    protected override void Start()
    {
        coinText = GetComponent<Text>();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh() => BalanceText.Write(coinText, PlayerPrefsConstants.COINS, ref _shown);
}
