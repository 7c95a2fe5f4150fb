namespace Blockway.Desktop.Tests;

/// <summary>What the start-up does beside the window's opening leaves nothing behind but the player's own files.</summary>
public class StartupTests
{
    [SkippableFact]
    public void The_warm_up_engine_leaves_no_folder_and_counts_nothing_in_the_players_files()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.DisplayProblem);
        var dir = GameProcess.OutputFolder("startup-warm-up");
        var temp = Directory.CreateDirectory(Path.Combine(dir, "temp")).FullName;
        var data = Path.Combine(dir, "data");
        var (code, output, errors) = GameProcess.Run(new[] { "--data-dir", data, "--size", "540x960", "--mute", "--frames", "120" }, psi =>
        {
            psi.Environment["TMPDIR"] = temp;
            psi.Environment["BLOCKWAY_STARTUP_PHASES"] = "1";
        });
        Assert.True(code == 0, output + errors);
        // The runtime keeps its diagnostics socket there too; only the warm-up's would be ours.
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp, "blockway-*"));
        Assert.DoesNotContain("warm-up made its folder", errors);
        Assert.DoesNotContain("warm-up failed", errors);
        // One engine's start in the player's files: one launch counted.
        Assert.Equal("1", File.ReadAllText(Path.Combine(data, "social-activations.txt")).Trim());
    }
}
