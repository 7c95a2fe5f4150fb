using System.Globalization;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The card's text for the runner on show: its line, and either how to get it (its prices, the
/// videos watched towards it, and how far the balances are from paying) or that it is owned or
/// the one selected to run.
/// </summary>
public sealed class RunnerBlurb : Component
{
    /// <summary>Element i is the line of character i.</summary>
    public string[] lines = Array.Empty<string>();

    /// <summary>Element i is the name of character i.</summary>
    public string[] names = Array.Empty<string>();

    /// <summary>Element i is the price of character i.</summary>
    public Offer[] offers = Array.Empty<Offer>();

    public Text? label;
    public Text? status;
    public Text? shortfall;

    /// <summary>Up while the runner on show is owned; its label says whether it is the one selected.</summary>
    public GameObject? ownedBadge;
    public Text? ownedLabel;
    public CharacterSelector? selector;

    // What the text was last made from, so a steady view makes no new strings.
    private (int Index, bool Found, bool Owned, int Chosen, int Watched, int Coins, int Gems)? _shown;

    protected override void Update()
    {
        var i = CharacterSelector.index;
        var found = selector.Exists() && selector.Entry(i) is not null;
        var owned = found && selector!.Entry(i)!.isUnlocked;
        var key = (i, found, owned, ChosenRunner(), CharacterUnlockMechanism.StoredAdsWatched(i),
            StoredSettings.GetInt(PlayerPrefsConstants.COINS, 0), StoredSettings.GetInt(PlayerPrefsConstants.GEMS, 0));
        if (_shown == key)
        {
            return;
        }

        _shown = key;
        var known = (uint)i < (uint)lines.Length;
        Write(label, known ? lines[i] : string.Empty);
        if (!selector.Exists() || selector.Entry(i) is not { } entry)
        {
            Write(status, string.Empty);
            Write(shortfall, string.Empty);
            ownedBadge?.SetActive(false);
            return;
        }

        var name = (uint)i < (uint)names.Length ? names[i] : string.Empty;
        if (ownedBadge.Exists() && ownedBadge.ActiveSelf != entry.isUnlocked)
        {
            ownedBadge.SetActive(entry.isUnlocked);
        }

        if (entry.isUnlocked)
        {
            Write(ownedLabel, i == ChosenRunner() ? "SELECTED" : "OWNED");
            Write(status, OwnedText(name, i == ChosenRunner()));
            Write(shortfall, string.Empty);
            return;
        }

        var offer = (uint)i < (uint)offers.Length ? offers[i] : new Offer(entry.CoinsRequired, entry.GemsRequired, 0);
        var watched = CharacterUnlockMechanism.StoredAdsWatched(i);
        var coins = StoredSettings.GetInt(PlayerPrefsConstants.COINS, 0);
        var gems = StoredSettings.GetInt(PlayerPrefsConstants.GEMS, 0);
        Write(status, HowToGet(offer, watched));
        Write(shortfall, BalanceText(offer, coins, gems));
    }

    /// <summary>The runner that runs the levels: the stored choice, or the first when none is stored.</summary>
    private static int ChosenRunner() => StoredSettings.GetInt(PlayerPrefsConstants.SELECTED_CHARACTER, 0);

    public static string OwnedText(string name, bool selected) =>
        selected ? $"Selected: {name} runs your levels" : $"Owned: press Select to run as {name}";

    /// <summary>"1,200 coins, 40 gems or watch 3 videos (1 of 3 watched)": every way the runner can be had.</summary>
    public static string HowToGet(Offer offer, int watched)
    {
        var ways = new List<string>();
        if (offer.Coins > 0)
        {
            ways.Add(Count(offer.Coins, "coin"));
        }

        if (offer.Gems > 0)
        {
            ways.Add(Count(offer.Gems, "gem"));
        }

        if (offer.Ads > 0)
        {
            var seen = Math.Clamp(watched, 0, offer.Ads);
            ways.Add($"watch {Count(offer.Ads, "video")} ({seen.ToString(CultureInfo.InvariantCulture)} of {offer.Ads.ToString(CultureInfo.InvariantCulture)} watched)");
        }

        if (ways.Count == 0)
        {
            return string.Empty;
        }

        var text = ways.Count == 1 ? ways[0] : string.Join(", ", ways.Take(ways.Count - 1)) + " or " + ways[^1];
        return char.ToUpperInvariant(text[0]) + text[1..];
    }

    /// <summary>Whether the balances pay for the runner, and what is short when they do not.</summary>
    public static string BalanceText(Offer offer, int coins, int gems)
    {
        var coinsPay = offer.Coins > 0 && coins >= offer.Coins;
        var gemsPay = offer.Gems > 0 && gems >= offer.Gems;
        if (coinsPay || gemsPay)
        {
            return coinsPay && gemsPay ? "Your coins or your gems pay for it" : coinsPay ? "Your coins pay for it" : "Your gems pay for it";
        }

        var shorts = new List<string>();
        if (offer.Coins > 0)
        {
            shorts.Add(Count((long)offer.Coins - coins, "coin"));
        }

        if (offer.Gems > 0)
        {
            shorts.Add(Count((long)offer.Gems - gems, "gem"));
        }

        return shorts.Count == 0 ? string.Empty : "Short by " + string.Join(" or ", shorts);
    }

    private static string Count(long n, string thing) =>
        n.ToString("N0", CultureInfo.InvariantCulture) + " " + thing + (n == 1 ? string.Empty : "s");

    private static void Write(Text? text, string value)
    {
        if (text.Exists() && text.Value != value)
        {
            text.Value = value;
        }
    }
}
