using System.Globalization;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The price labels of the character on show: coins, gems and "Ad x N" videos still to watch.</summary>
public sealed class CoinGemTextdisplay : Component
{
    public const string CoinTextTag = "CoinText";
    public const string GemTextTag = "GemText";
    public const string AdTextTag = "AdText";

    public GameObject? CurrentCharacter;
    public Text? coinText;
    public Text? gemText;
    public Text? adText;

    // Found again every frame: the shown character and its buy group change as the player browses.
    protected override void Update()
    {
        CurrentCharacter = GameObject.FindWithTag(CharacterUnlockMechanism.MenuCharacterTag);
        coinText = TextOn(CoinTextTag);
        gemText = TextOn(GemTextTag);
        adText = TextOn(AdTextTag);
        var entry = CurrentCharacter.Exists() ? CurrentCharacter.GetComponent<CharacterUnlockMechanism>() : null;
        if (entry is null)
        {
            return;
        }

        Write(coinText, entry.CoinsRequired.ToString(CultureInfo.InvariantCulture));
        Write(gemText, entry.GemsRequired.ToString(CultureInfo.InvariantCulture));
        Write(adText, "Ad x " + entry.AdsRequired.ToString(CultureInfo.InvariantCulture));
    }

    private static Text? TextOn(string tag) => GameObject.FindWithTag(tag)?.GetComponent<Text>();

    private static void Write(Text? label, string text)
    {
        if (label is not null && label.Value != text)
        {
            label.Value = text;
        }
    }
}
