using Blockway.Engine;

namespace Blockway.Game.Tests.Effects;

/// <summary>The music loops as clips: seamless, and each its own.</summary>
public class MusicLoopTests
{
    public static TheoryData<string> Loops => new(GameSounds.AllMusic.Select(l => l.Name));

    private static MusicLoop Loop(string name) => GameSounds.AllMusic.Single(l => l.Name == name);

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_is_whole_bars_long_and_its_end_joins_its_start_without_a_jump_or_a_drop(string name)
    {
        var loop = Loop(name);
        var clip = loop.Clip;
        var s = clip.Samples;
        var beats = clip.Length * loop.Bpm / 60f;
        Assert.True(Math.Abs(beats - MathF.Round(beats)) < 0.01f && (int)MathF.Round(beats) % loop.BeatsPerBar == 0, $"{name}: {beats} beats");

        // No jump: the step across the seam is of the size of the steps in the 10 ms on either side of it.
        var near = clip.SampleRate / 100;
        var sum = 0f;
        for (var i = 1; i < near; i++)
        {
            sum += MathF.Abs(s[i] - s[i - 1]) + MathF.Abs(s[^i] - s[^(i + 1)]);
        }

        var typical = sum / (2 * (near - 1));
        var seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= 2f * typical + 1e-4f, $"{name}: a step of {seam} at the seam, {typical} on average around it");

        // Nothing cuts off or swells at the seam: across it the loop is as loud as across any other bar line.
        var bars = (int)MathF.Round(beats) / loop.BeatsPerBar;
        var half = clip.SampleRate / 10;
        float Across(int frame)
        {
            var around = new float[2 * half];
            for (var i = 0; i < around.Length; i++)
            {
                around[i] = s[((frame - half + i) % s.Length + s.Length) % s.Length];
            }

            return ClipLevel.Of(around).RmsDb;
        }

        var barLines = Enumerable.Range(1, bars - 1).Select(b => Across((int)Math.Round((double)b * s.Length / bars))).ToArray();
        var atSeam = Across(0);
        Assert.InRange(atSeam, barLines.Min() - 3f, barLines.Max() + 3f);
    }

    [Fact]
    public void The_menu_and_the_four_worlds_each_have_a_loop_of_their_own_tempo_key_and_instruments()
    {
        var loops = GameSounds.AllMusic;
        Assert.Same(GameSounds.MenuMusic, loops[0]);
        Assert.Equal(5, loops.Select(l => l.Bpm).Distinct().Count());
        Assert.Equal(5, loops.Select(l => l.Key.Split(' ')[0]).Distinct().Count());
        Assert.Equal(5, loops.Select(l => string.Join(",", l.Instruments.Order())).Distinct().Count());
        var worlds = Enum.GetValues<World>().Select(GameSounds.MusicFor).ToArray();
        Assert.Equal(4, worlds.Distinct().Count());
        Assert.DoesNotContain(GameSounds.MenuMusic, worlds);
    }
}
