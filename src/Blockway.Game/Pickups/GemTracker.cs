using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Shows the stored gem balance in the text on its object, re-read every frame.</summary>
public sealed class GemTracker : Component
{
    public Text? gemText;

    private int _shown = int.MinValue;

    protected override void Start()
    {
        gemText = GetComponent<Text>();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh() => BalanceText.Write(gemText, PlayerPrefsConstants.GEMS, ref _shown);
}
