namespace Blockway.Game.Tests.Levels;

/// <summary>
/// Monsoon grows harder level by level: the slack a person has (the extra delay on top of the
/// reaction time with which the solver still wins, as the validator reports it) starts generous
/// and shrinks through the world.
/// </summary>
public class MonsoonSlackTests
{
    [Fact]
    public void Monsoon_opens_with_two_seconds_of_slack_and_every_quarter_of_it_is_tighter_than_the_one_before()
    {
        var text = LevelSolver.ShippedText(World.Monsoon);
        var count = LevelFile.Parse(text, "Monsoon", out _)!.level.Count;
        var slack = new float?[count];
        Parallel.For(0, count, i => slack[i] = LevelSolver.FindSlack(World.Monsoon, text, i));
        var shown = string.Join(", ", slack.Select((v, i) => $"{i + 1}: {v:0.00}"));
        Assert.All(slack, v => Assert.NotNull(v));
        var s = slack.Select(v => v!.Value).ToArray();

        Assert.True(s.Take(3).All(v => v >= 2f), shown);
        var quarters = s.Chunk((count + 3) / 4).Select(q => q.Average()).ToArray();
        for (var q = 1; q < quarters.Length; q++)
        {
            Assert.True(quarters[q] < quarters[q - 1], $"quarter {q + 1} averages {quarters[q]:0.00} s against {quarters[q - 1]:0.00} s: {shown}");
        }

        // No level of the second half is easier than any of the first quarter.
        Assert.True(s.Skip(count / 2).Max() < s.Take(count / 4).Min(), shown);
    }
}
