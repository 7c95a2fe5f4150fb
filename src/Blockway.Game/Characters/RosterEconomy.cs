using System.Collections.Immutable;
using System.Text;
using System.Text.Json;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>What a runner costs: coins, gems, or this many rewarded videos; 0 means that way is not offered.</summary>
public sealed record Offer(int Coins, int Gems, int Ads);

/// <summary>What one pass over a world's levels offers in pick-ups.</summary>
public sealed record WorldPay(World World, int Levels, int Blocks, double Coins, double Gems);

/// <summary>
/// The roster's prices, balanced against what the shipped levels pay. The generator puts a pick-up
/// over a block of every way piece but the first with odds of 2 in 10, a gem 3 times in 20 and a
/// coin otherwise; a coin adds 10 to the balance and a gem 1. So the pay of a level follows from
/// its way count, and the prices follow from the pay: the first few runners cost most of what a
/// pass over Monsoon pays, the others what the rest of the game pays, each payable in coins or in
/// gems, rising from runner to runner. When the worlds grow, the prices grow with them.
/// </summary>
public static class RosterEconomy
{
    public const int CoinValue = 10;
    public const int GemValue = 1;

    /// <summary>Chance that a block past the first way piece carries a pick-up.</summary>
    public const double PickupChance = 2.0 / 10.0;

    /// <summary>Chance that a pick-up is a gem rather than a coin.</summary>
    public const double GemChance = 3.0 / 20.0;

    /// <summary>
    /// The whole roster's price as a share of one pass's coins plus one pass's gems (2 would be
    /// both wallets to the last coin and gem), and how much each runner's share grows over the last.
    /// </summary>
    public const double RosterShare = 1.95;

    public const double ShareGrowth = 1.04;

    /// <summary>How many runners a pass over Monsoon is meant to buy, and the part of its pay they cost.</summary>
    public const int MonsoonRunners = 5;

    public const double MonsoonSpend = 0.9;

    /// <summary>Videos that unlock a runner instead; only the first shop runners offer them.</summary>
    public static readonly ImmutableArray<int> Videos = [0, 2, 3, 3, 4, 5];

    private static readonly Lazy<ImmutableArray<WorldPay>> s_shippedPay = new(() => [.. PayOf(GameSetup.ShippedLevelFiles())]);
    private static readonly Lazy<ImmutableArray<Offer>> s_shippedOffers = new(() => PricesFor(s_shippedPay.Value, CharacterTemplates.Names.Count));

    /// <summary>
    /// Works the prices out on a worker thread, so the menu's first build finds them made instead of
    /// reading every level file on the way to its first frame; a caller that comes first waits for them.
    /// </summary>
    public static void PriceAhead() => ThreadPool.QueueUserWorkItem<object?>(static _ =>
    {
        // A fault here is met again, where the prices are asked for.
        try
        {
            _ = s_shippedOffers.Value;
        }
        catch (Exception)
        {
        }
    }, null, preferLocal: false);

    /// <summary>What one pass over each shipped world offers.</summary>
    public static ImmutableArray<WorldPay> ShippedPay => s_shippedPay.Value;

    /// <summary>The price of each runner of the roster, from the shipped levels; runner 0 is free.</summary>
    public static ImmutableArray<Offer> Offers => s_shippedOffers.Value;

    /// <summary>What one pass offers of each world among <paramref name="files"/> (world name, level file text); unreadable files offer nothing.</summary>
    public static IEnumerable<WorldPay> PayOf(IEnumerable<(string Name, string Text)> files)
    {
        foreach (var (name, text) in files)
        {
            if (!Enum.TryParse<World>(name, out var world))
            {
                continue;
            }

            var ways = WaysPerLevel(text);
            var blocks = ways.Sum(BlocksWithPickups);
            yield return new WorldPay(world, ways.Count, blocks, ExpectedCoins(blocks), ExpectedGems(blocks));
        }
    }

    /// <summary>
    /// The number of way pieces of each level of a level file, read straight off the JSON (the
    /// menu needs only these counts, and a full read of every world would hold up its start);
    /// a file that is not sound JSON counts the levels read before the fault.
    /// </summary>
    public static List<int> WaysPerLevel(string text)
    {
        var counts = new List<int>();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        var levelsDepth = -1;
        var waysDepth = -1;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName when reader.CurrentDepth == 1 && reader.ValueTextEquals("level"u8):
                        levelsDepth = reader.CurrentDepth + 1;
                        break;
                    case JsonTokenType.PropertyName when levelsDepth > 0 && reader.CurrentDepth == levelsDepth + 1 && reader.ValueTextEquals("ways"u8):
                        waysDepth = reader.CurrentDepth + 1;
                        break;
                    case JsonTokenType.StartObject when levelsDepth > 0 && reader.CurrentDepth == levelsDepth:
                        counts.Add(0);
                        break;
                    case JsonTokenType.StartObject when waysDepth > 0 && reader.CurrentDepth == waysDepth && counts.Count > 0:
                        counts[^1]++;
                        break;
                    case JsonTokenType.EndArray when reader.CurrentDepth == waysDepth - 1:
                        waysDepth = -1;
                        break;
                    case JsonTokenType.EndArray when reader.CurrentDepth == levelsDepth - 1:
                        levelsDepth = -1;
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // What was read before the fault stands; the game reports the fault itself when the level is played.
        }

        return counts;
    }

    /// <summary>Blocks that may carry a pick-up in a level of <paramref name="ways"/> way pieces: all but the first piece's.</summary>
    public static int BlocksWithPickups(int ways) => Math.Max(0, ways - 1) * SolveResult.BlocksPerWay;

    public static double ExpectedCoins(int blocks) => blocks * PickupChance * (1.0 - GemChance) * CoinValue;

    public static double ExpectedGems(int blocks) => blocks * PickupChance * GemChance * GemValue;

    /// <summary>
    /// The prices of <paramref name="count"/> runners against one pass over <paramref name="pay"/>,
    /// as shares of the pass's coins (or of its gems, the other way to pay). The first
    /// <see cref="MonsoonRunners"/> for sale share <see cref="MonsoonSpend"/> of what Monsoon pays
    /// in both; the rest share what is left of <see cref="RosterShare"/>. Within each group a
    /// runner's share is <see cref="ShareGrowth"/> times the one before, and no runner costs less
    /// than the one before it. Coins are rounded to 50 and gems to a whole gem.
    /// </summary>
    public static ImmutableArray<Offer> PricesFor(IReadOnlyCollection<WorldPay> pay, int count)
    {
        var coins = pay.Sum(p => p.Coins);
        var gems = pay.Sum(p => p.Gems);
        var monsoon = pay.Where(p => p.World == World.Monsoon).Sum(p => p.Coins);
        var monsoonShare = coins > 0 ? monsoon / coins : 0.0;

        // Monsoon's pay in both wallets, in shares of one wallet of the whole pass.
        var early = MonsoonSpend * 2.0 * monsoonShare;
        var forSale = Math.Max(0, count - 1);
        var first = Math.Min(MonsoonRunners, forSale);
        var shares = new double[forSale];
        Spread(shares.AsSpan(0, first), early);
        Spread(shares.AsSpan(first), Math.Max(0.0, RosterShare - early));
        for (var i = 1; i < shares.Length; i++)
        {
            shares[i] = Math.Max(shares[i], shares[i - 1]);
        }

        // Where Monsoon pays so much of the game that the rest would cost less than its runners,
        // the whole roster still costs one pass over every world, and Monsoon buys more.
        var total = shares.Sum();
        if (total > RosterShare)
        {
            for (var i = 0; i < shares.Length; i++)
            {
                shares[i] *= RosterShare / total;
            }
        }

        var offers = ImmutableArray.CreateBuilder<Offer>(count);
        for (var i = 0; i < count; i++)
        {
            if (i == 0)
            {
                offers.Add(new Offer(0, 0, 0));
                continue;
            }

            var share = shares[i - 1];
            offers.Add(new Offer(
                Math.Max(50, (int)Math.Round(share * coins / 50.0) * 50),
                Math.Max(1, (int)Math.Round(share * gems)),
                i < Videos.Length ? Videos[i] : 0));
        }

        return offers.MoveToImmutable();
    }

    /// <summary>Shares adding up to <paramref name="total"/>, each <see cref="ShareGrowth"/> times the one before.</summary>
    private static void Spread(Span<double> shares, double total)
    {
        double sum = 0;
        for (var i = 0; i < shares.Length; i++)
        {
            shares[i] = Math.Pow(ShareGrowth, i);
            sum += shares[i];
        }

        for (var i = 0; i < shares.Length; i++)
        {
            shares[i] *= total / sum;
        }
    }

    /// <summary>
    /// How many runners, cheapest first, a balance of <paramref name="coins"/> and <paramref name="gems"/>
    /// buys when each is paid in coins or in gems, whichever way spends the balances best (videos aside).
    /// </summary>
    public static int Affordable(IReadOnlyList<Offer> offers, double coins, double gems)
    {
        var forSale = offers.Where(o => o.Coins > 0 || o.Gems > 0).OrderBy(o => o.Coins).ToArray();
        for (var k = forSale.Length; k > 0; k--)
        {
            if (CanSplit(forSale.AsSpan(0, k), coins, gems))
            {
                return k;
            }
        }

        return 0;
    }

    /// <summary>Whether some choice of coins or gems for each runner stays within both balances.</summary>
    private static bool CanSplit(ReadOnlySpan<Offer> runners, double coins, double gems)
    {
        if (runners.Length > 20)
        {
            throw new ArgumentOutOfRangeException(nameof(runners), "Too many runners to weigh every way of paying.");
        }

        for (var mask = 0; mask < 1 << runners.Length; mask++)
        {
            double c = 0;
            double g = 0;
            for (var i = 0; i < runners.Length; i++)
            {
                if ((mask & (1 << i)) != 0)
                {
                    c += runners[i].Coins;
                }
                else
                {
                    g += runners[i].Gems;
                }
            }

            if (c <= coins && g <= gems)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A seed far from the seeds of the neighbouring numbers (a SplitMix64 step), for independent runs.</summary>
    public static int SpreadSeed(int n)
    {
        var z = (ulong)n + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)((z ^ (z >> 31)) & 0x7FFFFFFF);
    }

    /// <summary>
    /// The pick-ups the real generator lays out in level <paramref name="levelIndex"/> (0 = the first)
    /// of a level file of <paramref name="world"/>, built headless through the gameplay scene with
    /// random seed <paramref name="seed"/>: their worth in coins and in gems.
    /// </summary>
    public static (int Coins, int Gems)? Generated(World world, string levelFileText, int levelIndex, int seed)
    {
        using var host = new HeadlessHost(engine =>
        {
            GameSetup.Register(engine, new GameLaunchOptions { Mute = true, World = world.ToString(), LevelNumber = levelIndex + 1 });
            engine.Resources.AddText(world.ToString(), levelFileText);
        }, seed: seed, frameTime: 1f / 60f, unwatched: true);
        host.Boot(SceneNames.Startup);
        if (!host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 }, 600))
        {
            return null;
        }

        var coins = 0;
        var gems = 0;
        foreach (var block in PlatformMovement.Instance?.platforms ?? [])
        {
            if (block.currentCoin?.GetComponent<Coin>() is not { } pickUp)
            {
                continue;
            }

            if (pickUp.isStar)
            {
                gems += GemValue;
            }
            else
            {
                coins += CoinValue;
            }
        }

        return (coins, gems);
    }
}
