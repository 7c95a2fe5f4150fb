namespace Blockway.Game.Tests.Characters;

/// <summary>The roster's prices against what the shipped levels pay, and the card's words for them.</summary>
public class EconomyTests
{
    /// <summary>
    /// The rule, on the level files as shipped (so it keeps holding as the worlds grow): one pass
    /// over every world buys the whole roster (each runner paid in coins or gems) and 85 % of that
    /// pass does not, so the last ones take the whole game; one pass over Monsoon buys a few (at
    /// least 3, at most 6 of the 14, cheapest first). Prices rise along the roster. No prices can
    /// meet both halves while Monsoon pays more than about two fifths of the game (buying all with
    /// one pass means a pass over Monsoon buys 14 times its share of them); the prices then keep
    /// the first half, and the second is held to Monsoon's share.
    /// </summary>
    [Fact]
    public void A_pass_over_Monsoon_buys_a_few_runners_and_the_last_ones_take_the_whole_game()
    {
        var pay = RosterEconomy.ShippedPay;
        var offers = RosterEconomy.Offers;
        Assert.Equal(CharacterTemplates.Names.Count, offers.Length);
        Assert.Equal(new Offer(0, 0, 0), offers[0]);
        Assert.Equal(Enum.GetValues<World>().Length, pay.Length);
        Assert.All(pay, p => Assert.True(p.Levels > 0 && p.Coins > 0, $"{p.World} pays nothing"));
        AssertRule(offers, pay);
        Assert.All(offers.Skip(1), o => Assert.True(o.Coins > 0 && o.Gems > 0));
        Assert.Equal([0, 2, 3, 3, 4, 5, 0, 0, 0, 0, 0, 0, 0, 0, 0], offers.Select(o => o.Ads));
    }

    private static void AssertRule(IReadOnlyList<Offer> offers, IReadOnlyList<WorldPay> pay)
    {
        var monsoon = pay.Single(p => p.World == World.Monsoon);
        var coins = pay.Sum(p => p.Coins);
        var gems = pay.Sum(p => p.Gems);
        Assert.Equal(14, RosterEconomy.Affordable(offers, coins, gems));
        Assert.True(RosterEconomy.Affordable(offers, 0.85 * coins, 0.85 * gems) < 14);
        for (var i = 2; i < offers.Count; i++)
        {
            Assert.True(offers[i].Coins >= offers[i - 1].Coins && offers[i].Gems >= offers[i - 1].Gems, $"runner {i} is cheaper than runner {i - 1}");
        }

        var share = monsoon.Coins / coins;
        var afterMonsoon = RosterEconomy.Affordable(offers, monsoon.Coins, monsoon.Gems);
        var most = share <= 0.38 ? 6 : (int)Math.Ceiling(14 * share * 2 / RosterEconomy.RosterShare);
        Assert.True(afterMonsoon >= 3 && afterMonsoon <= most,
            $"A pass over Monsoon buys {afterMonsoon} runners (at most {most}); Monsoon offers {share:P0} of the whole game's coins.");
    }

    [Fact]
    public void Prices_made_ahead_on_a_worker_are_the_prices_worked_out_on_the_spot()
    {
        RosterEconomy.PriceAhead();
        var onTheSpot = RosterEconomy.PricesFor([.. RosterEconomy.PayOf(GameSetup.ShippedLevelFiles())], CharacterTemplates.Names.Count);
        Assert.Equal(onTheSpot.ToArray(), RosterEconomy.Offers.ToArray());
    }

    /// <summary>The same rule for worlds of other sizes (blocks that carry pick-ups in Monsoon and in the other worlds), as the worlds grow.</summary>
    [Theory]
    [InlineData(1072, 2072)]
    [InlineData(2560, 2072)]
    [InlineData(1072, 5200)]
    [InlineData(2560, 5200)]
    [InlineData(500, 6000)]
    [InlineData(3000, 6000)]
    public void The_rule_holds_for_worlds_of_other_sizes(int monsoonBlocks, int otherBlocks)
    {
        WorldPay Pay(World world, int blocks) => new(world, 10, blocks, RosterEconomy.ExpectedCoins(blocks), RosterEconomy.ExpectedGems(blocks));
        var pay = new[] { Pay(World.Monsoon, monsoonBlocks), Pay(World.Desert, otherBlocks) };
        AssertRule(RosterEconomy.PricesFor(pay, 15), pay);
    }

    /// <summary>
    /// The prices come from an expectation of what the generator lays out; the real generator,
    /// building every Monsoon level through the gameplay scene, lays out about that much.
    /// </summary>
    [Fact]
    public void The_real_generator_lays_out_the_pick_ups_the_prices_are_made_from()
    {
        var text = LevelSolver.ShippedText(World.Monsoon);
        var expected = RosterEconomy.ShippedPay.Single(p => p.World == World.Monsoon);
        const int passes = 3;
        double coins = 0;
        double gems = 0;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var level = 0; level < expected.Levels; level++)
            {
                var made = RosterEconomy.Generated(World.Monsoon, text, level, RosterEconomy.SpreadSeed(pass * 7919 + level));
                Assert.NotNull(made);
                coins += made.Value.Coins;
                gems += made.Value.Gems;
            }
        }

        Assert.InRange(coins / passes, 0.88 * expected.Coins, 1.12 * expected.Coins);
        Assert.InRange(gems / passes, 0.6 * expected.Gems, 1.4 * expected.Gems);
    }

    [Fact]
    public void An_unreadable_or_unknown_level_file_pays_nothing_and_breaks_nothing()
    {
        var pay = RosterEconomy.PayOf([("Monsoon", "{ not json"), ("Ice", string.Empty), ("Atlantis", "{}")]).ToArray();
        Assert.Equal([World.Monsoon, World.Ice], pay.Select(p => p.World));
        Assert.All(pay, p => Assert.Equal((0, 0, 0.0), (p.Levels, p.Blocks, p.Coins)));
        Assert.Equal(new Offer(50, 1, 2), RosterEconomy.PricesFor(pay, 3)[1]);
    }

    public static TheoryData<Offer, int, string> HowToGetCases => new()
    {
        { new Offer(1200, 40, 3), 1, "1,200 coins, 40 gems or watch 3 videos (1 of 3 watched)" },
        { new Offer(1200, 40, 0), 0, "1,200 coins or 40 gems" },
        { new Offer(0, 0, 1), 0, "Watch 1 video (0 of 1 watched)" },
        { new Offer(50, 1, 2), 9, "50 coins, 1 gem or watch 2 videos (2 of 2 watched)" },
        { new Offer(0, 0, 0), 0, "" },
    };

    [Theory]
    [MemberData(nameof(HowToGetCases))]
    public void A_locked_runner_s_card_says_every_way_to_get_it(Offer offer, int watched, string text) =>
        Assert.Equal(text, RunnerBlurb.HowToGet(offer, watched));

    [Theory]
    [InlineData(1200, 40, 1199, 39, "Short by 1 coin or 1 gem")]
    [InlineData(1200, 40, 1200, 0, "Your coins pay for it")]
    [InlineData(1200, 40, 0, 40, "Your gems pay for it")]
    [InlineData(1200, 40, 5000, 99, "Your coins or your gems pay for it")]
    [InlineData(1200, 40, -20, 0, "Short by 1,220 coins or 40 gems")]
    [InlineData(0, 0, 0, 0, "")]
    public void The_card_says_whether_the_balances_pay_and_what_is_short(int coins, int gems, int haveCoins, int haveGems, string text) =>
        Assert.Equal(text, RunnerBlurb.BalanceText(new Offer(coins, gems, 0), haveCoins, haveGems));
}
