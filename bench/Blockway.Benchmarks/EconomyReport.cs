using System.Globalization;
using Blockway.Game;

namespace Blockway.Benchmarks;

/// <summary>
/// "economy [--seeds N]": what the shipped levels pay and what the roster costs. Every level is
/// built through the real gameplay scene and generator with N seeds (default 8) and its pick-ups
/// counted; beside the measured pass (mean, lowest, highest over the seeds) stands the expected
/// pass the prices are made from. Then the prices, and how many runners a pass over Monsoon, and
/// over every world, buys.
/// </summary>
public static class EconomyReport
{
    public static int Run(string[] args)
    {
        var seeds = 8;
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--seeds" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                seeds = n;
                i++;
                continue;
            }

            Console.Error.WriteLine($"economy: unknown option '{args[i]}' (use --seeds N)");
            return 2;
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var files = GameSetup.ShippedLevelFiles();
        var pay = RosterEconomy.PayOf(files).ToArray();
        var pricing = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine(Inv($"One pass over each world, through the real generator ({seeds} seeds: mean [lowest, highest]) and as expected:"));
        Console.WriteLine(Inv($"{"world",-8} {"levels",6} {"blocks",7} {"coins measured",26} {"expected",9} {"gems measured",20} {"expected",9}"));
        var allCoins = new double[seeds];
        var allGems = new double[seeds];
        foreach (var world in pay)
        {
            var text = files.First(f => f.Name == world.World.ToString()).Text;
            var made = new (int Coins, int Gems)?[seeds * world.Levels];
            Parallel.For(0, made.Length, job => made[job] = RosterEconomy.Generated(world.World, text, job % world.Levels, SeedOf(job / world.Levels, job % world.Levels)));
            var coins = new double[seeds];
            var gems = new double[seeds];
            for (var job = 0; job < made.Length; job++)
            {
                if (made[job] is not { } m)
                {
                    Console.Error.WriteLine(Inv($"{world.World} level {job % world.Levels + 1} was not built."));
                    continue;
                }

                coins[job / world.Levels] += m.Coins;
                gems[job / world.Levels] += m.Gems;
            }

            for (var s = 0; s < seeds; s++)
            {
                allCoins[s] += coins[s];
                allGems[s] += gems[s];
            }

            Console.WriteLine(Inv($"{world.World,-8} {world.Levels,6} {world.Blocks,7} {Spread(coins),26} {world.Coins,9:N0} {Spread(gems),20} {world.Gems,9:N1}"));
        }

        var total = pay.Aggregate((Levels: 0, Blocks: 0, Coins: 0.0, Gems: 0.0), (t, p) => (t.Levels + p.Levels, t.Blocks + p.Blocks, t.Coins + p.Coins, t.Gems + p.Gems));
        Console.WriteLine(Inv($"{"all",-8} {total.Levels,6} {total.Blocks,7} {Spread(allCoins),26} {total.Coins,9:N0} {Spread(allGems),20} {total.Gems,9:N1}"));
        Console.WriteLine();

        var offers = RosterEconomy.Offers;
        Console.WriteLine("Prices (coins or gems, or videos where offered):");
        for (var i = 1; i < offers.Length; i++)
        {
            var o = offers[i];
            var videos = o.Ads > 0 ? Inv($", {o.Ads} videos") : string.Empty;
            Console.WriteLine(Inv($"  {i,2} {CharacterTemplates.Names[i],-8} {o.Coins,7:N0} coins or {o.Gems,3} gems{videos}"));
        }

        var rosterCoins = offers.Sum(o => o.Coins);
        var rosterGems = offers.Sum(o => o.Gems);
        Console.WriteLine(Inv($"The whole roster: {rosterCoins:N0} coins if all in coins, {rosterGems:N0} gems if all in gems."));
        var monsoon = pay.First(p => p.World == World.Monsoon);
        Console.WriteLine(Inv($"A pass over Monsoon ({monsoon.Coins:N0} coins, {monsoon.Gems:N1} gems; {monsoon.Coins / total.Coins:P0} of the game) buys {RosterEconomy.Affordable(offers, monsoon.Coins, monsoon.Gems)} of the {offers.Length - 1} runners for sale."));
        Console.WriteLine(Inv($"A pass over every world ({total.Coins:N0} coins, {total.Gems:N1} gems) buys {RosterEconomy.Affordable(offers, total.Coins, total.Gems)}; 85 % of it buys {RosterEconomy.Affordable(offers, total.Coins * 0.85, total.Gems * 0.85)}."));
        Console.WriteLine(Inv($"Reading the level files for the prices took {pricing:0.0} ms (the menu does it once a run)."));
        return 0;
    }

    // Every level of every pass draws from a stream of its own, as a level of a long game would;
    // the seeds are spread apart, as neighbouring seeds start the runtime's generator alike.
    private static int SeedOf(int pass, int level) => RosterEconomy.SpreadSeed(pass * 7919 + level);

    private static string Spread(double[] values) =>
        Inv($"{values.Average(),8:N0} [{values.Min():N0}, {values.Max():N0}]");

    private static string Inv(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
