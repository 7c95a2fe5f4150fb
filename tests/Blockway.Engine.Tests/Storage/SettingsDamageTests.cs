/*
 * Checks that the settings store gets through damaged, oversized or odd files without losing
 * values it could still read. Each test works in its own SettingsFolder, puts something in place
 * of a settings file, and calls Start for a host that loads from that folder. Another Start on the
 * same folder acts as the next run of the game and shows what really reached the disk. The files
 * involved are the main file, its backup, a temporary file used while saving, and numbered copies
 * of damaged files.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Blockway.Engine.Tests.Storage;

/// <summary>What an attacker or an unlucky player can leave where the settings file goes.</summary>
public class SettingsDamageTests
{
    public enum Special
    {
        Fifo,
        LinkToDevZero,
        Oversized,
        Folder,
    }

    [Theory]
    [InlineData(Special.Fifo)]
    [InlineData(Special.LinkToDevZero)]
    [InlineData(Special.Oversized)]
    [InlineData(Special.Folder)]
    public void Anything_but_a_bounded_regular_file_is_set_aside_and_the_backup_is_used_and_kept(Special special)
    {
        // The "or" belongs to the pattern, so this reads as: not Linux, and one of these two
        // kinds. The oversized file and the folder are tested on every system.
        if (!OperatingSystem.IsLinux() && special is Special.Fifo or Special.LinkToDevZero)
        {
            return; // pipes and /dev/zero are Linux's
        }

        using var folder = new SettingsFolder();
        // Leaves 20 in the main file and 10 in the backup, so the value read later tells which
        // file it came from.
        folder.SaveTwice(previous: 10, current: 20);
        // Frees the path for the special file while the good one is kept under another name.
        File.Move(folder.Main, folder.Main + ".good");
        var backup = File.ReadAllBytes(folder.Backup);
        switch (special)
        {
            case Special.Fifo:
                MakeFifo(folder.Main);
                break;
            case Special.LinkToDevZero:
                File.CreateSymbolicLink(folder.Main, "/dev/zero");
                break;
            case Special.Oversized:
                // Valid JSON, but larger than a settings file may be.
                using (var big = File.Create(folder.Main))
                {
                    big.Write("{\"version\":1,\"strings\":{\"pad\":\""u8);
                    // The padding alone is 1024 bytes over the limit, so size is the only thing
                    // wrong with this file.
                    big.Write(Encoding.ASCII.GetBytes(new string('x', SettingsStore.MaxFileBytes + 1024)));
                    big.Write("\"}}"u8);
                }

                break;
            case Special.Folder:
                Directory.CreateDirectory(folder.Main);
                break;
        }

        var host = folder.Start();
        var s = host.Engine.Settings;
        // A blocking open would never come back; the limit only catches that, it measures nothing.
        var coins = -1;
        // A background thread does not keep the test process alive if the read never returns. Join
        // also makes the value written by the thread visible here.
        var reader = new Thread(() => coins = s.GetInt("coins", -1)) { IsBackground = true };
        reader.Start();
        Assert.True(reader.Join(TimeSpan.FromSeconds(60)), "reading the settings blocked");
        Assert.Equal(10, coins);
        var error = Assert.Single(host.Engine.Log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.Contains("loaded the backup", error);
        // What was set aside may be a file, a folder or a link, and File.Exists alone does not
        // cover them all.
        Assert.True(File.Exists(folder.Corrupt(1)) || Directory.Exists(folder.Corrupt(1)) || new FileInfo(folder.Corrupt(1)).LinkTarget is not null);

        // Two flushes: the first writes a new main file, the second rotates it into the backup;
        // neither may leave the player without the backup's values.
        s.SetInt("gems", 1);
        s.Flush();
        // The first flush must leave the backup byte for byte as it was, since at this point it is
        // the only good copy from before the damage.
        Assert.Equal(backup, File.ReadAllBytes(folder.Backup));
        s.SetInt("gems", 2);
        s.Flush();
        var again = folder.Start().Engine.Settings;
        Assert.Null(again.LastError);
        Assert.Equal((10, 2), (again.GetInt("coins"), again.GetInt("gems")));
        // Without the main file the backup has to serve again. It now holds gems = 1 from the
        // first flush, together with the recovered 10 coins.
        File.Delete(folder.Main);
        Assert.Equal((10, 1), (folder.Start().Engine.Settings.GetInt("coins"), folder.Start().Engine.Settings.GetInt("gems")));
    }

    [Fact]
    public void A_ten_megabyte_file_loads_whole()
    {
        using var folder = new SettingsFolder();
        var s = folder.Start().Engine.Settings;
        for (var i = 0; i < 100_000; i++)
        {
            s.SetInt("level-" + i, i);
        }

        s.SetString("notes", new string('n', 8_000_000));
        s.Flush();
        // The notes bring 8,000,000 bytes and the 100,000 numbers the rest, which puts the file
        // above ten million but within the limit.
        Assert.InRange(new FileInfo(folder.Main).Length, 10_000_000, SettingsStore.MaxFileBytes);

        var r = folder.Start().Engine.Settings;
        Assert.Null(r.LastError);
        Assert.Equal(100_001, r.Count);
        Assert.Equal(99_999, r.GetInt("level-99999"));
        Assert.Equal(8_000_000, r.GetString("notes").Length);
    }

    [Fact]
    public void Values_too_large_for_a_settings_file_are_kept_in_memory_and_never_replace_the_file()
    {
        using var folder = new SettingsFolder();
        var s = folder.Start().Engine.Settings;
        s.SetInt("coins", 5);
        s.Flush();
        // The value alone is as long as the whole file may be, so with the JSON around it the file
        // is sure to be too large.
        s.SetString("huge", new string('h', SettingsStore.MaxFileBytes));
        s.Flush();
        Assert.Contains("more than", s.LastError);
        // The store stays dirty because the change was not written. The file on disk still holds
        // the earlier save with 5 coins.
        Assert.True(s.IsDirty);
        var r = folder.Start().Engine.Settings;
        Assert.Null(r.LastError);
        Assert.Equal(5, r.GetInt("coins"));
        Assert.False(r.HasKey("huge"));
    }

    [Fact]
    public void One_wrong_typed_entry_loses_only_that_entry_and_the_log_names_it()
    {
        using var folder = new SettingsFolder();
        // Four entries have the wrong type and four are right. "Deep" holds nested values, so the
        // reader has to skip all of it to reach CurrentUnlockedLevel behind it.
        var text = """
            {
              "version": 1,
              "ints": { "Coins": "100", "Gems": 7, "Deep": { "a": [1, 2] }, "CurrentUnlockedLevel": 12 },
              "floats": { "Volume": 0.5, "Bad": true },
              "strings": { "guest_login_name": "Ana12", "Num": 3 }
            }
            """;
        File.WriteAllText(folder.Main, text);

        var host = folder.Start();
        var s = host.Engine.Settings;
        // There is no backup here, so the dropped "Coins" falls back to the default of 0.
        Assert.Equal((0, 7, 12), (s.GetInt("Coins"), s.GetInt("Gems"), s.GetInt("CurrentUnlockedLevel")));
        Assert.Equal(0.5f, s.GetFloat("Volume"));
        Assert.Equal("Ana12", s.GetString("guest_login_name"));
        Assert.Equal(4, s.Count);

        var error = Assert.Single(host.Engine.Log.Entries, e => e.Level == LogLevel.Error).Message;
        foreach (var dropped in new[] { "ints['Coins']", "ints['Deep']", "floats['Bad']", "strings['Num']" })
        {
            Assert.Contains(dropped, error);
        }

        // The damaged text is kept unchanged, so the dropped entries can still be looked up after
        // the next save overwrites the main file.
        Assert.Equal(text, File.ReadAllText(folder.Corrupt(1)));
        s.Flush();
        Assert.Equal(12, folder.Start().Engine.Settings.GetInt("CurrentUnlockedLevel"));
    }

    [Fact]
    public void A_dropped_entry_comes_from_the_backup_when_the_backup_holds_it()
    {
        using var folder = new SettingsFolder();
        folder.SaveTwice(previous: 10, current: 20);
        // Only coins is unreadable. It comes from the backup as 10, while gems is taken from the
        // main file, so the two are merged entry by entry.
        File.WriteAllText(folder.Main, """{"version":1,"ints":{"coins":"20","gems":3}}""");
        var s = folder.Start().Engine.Settings;
        Assert.Equal((10, 3), (s.GetInt("coins"), s.GetInt("gems")));
    }

    [Fact]
    public void A_link_planted_where_the_temporary_file_goes_is_replaced_not_written_through()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // links need privileges there
        }

        using var folder = new SettingsFolder();
        var s = folder.Start().Engine.Settings;
        s.SetInt("coins", 1);
        s.Flush();
        var victim = Path.Combine(folder.Dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // A save that opened this path and wrote to it would follow the link and overwrite
        // victim.txt. The link itself has to be replaced.
        File.CreateSymbolicLink(folder.Temp, victim);

        s.SetInt("coins", 2);
        s.Flush();
        Assert.Null(s.LastError);
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(2, folder.Start().Engine.Settings.GetInt("coins"));
    }

    [Fact]
    public void Keys_and_values_from_the_file_reach_the_log_as_one_escaped_line()
    {
        using var folder = new SettingsFolder();
        // Written out raw, the line break would start a second line that looks like a real log
        // entry. The key is 18 + 5,000 = 5,018 characters long, which is the length the log line
        // must state.
        var forged = "x\n0 [error] FORGED" + new string('k', 5000);
        File.WriteAllText(folder.Main, JsonSerializer.Serialize(new { version = 1, ints = new Dictionary<string, string> { [forged] = "no" } }));
        var host = folder.Start();
        var path = Path.Combine(folder.Dir, "run.log");
        using (var file = new FileLogSink(path))
        {
            host.Engine.Log.AddSink(file);
            // Count is read only for its side effect: the file gets loaded and its damage reported
            // while the sink is attached. The sink is closed before the log is read back.
            _ = host.Engine.Settings.Count;
        }

        var lines = File.ReadAllLines(path);
        var line = Assert.Single(lines, l => l.Contains("[error]", StringComparison.Ordinal));
        Assert.Contains("x\\n0 [error] FORGED", line);
        Assert.Contains("(5,018 characters)", line);
        // The long key must be cut short in the log, since written whole it would take more than
        // 5,000 characters.
        Assert.True(line.Length < 1500, $"{line.Length} characters");
    }

    private static void MakeFifo(string path)
    {
        // The path goes in as a separate argument without a shell, so spaces in it need no
        // quoting. A failed mkfifo ends the test here, before the store is tried on a missing
        // file.
        using var p = Process.Start(new ProcessStartInfo("mkfifo", new[] { path }) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
