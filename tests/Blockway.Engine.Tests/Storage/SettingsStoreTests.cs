/*
 * Tests the settings store through real files: round trips, recovery from damage, failing writes
 * and the moments when changes reach the disk. SettingsFolder gives a test its own directory, and
 * each Start builds a headless engine on it, so a test writes through one engine and starts
 * another to see what was loaded. Started engines live until the folder is disposed unless a test
 * ends them sooner, which lets one left running stand for a crash. SettingsFolderReader parses the
 * main file directly when a test must know what is on disk rather than what a store holds in
 * memory.
 */
using System.Text;
using System.Text.Json;

namespace Blockway.Engine.Tests.Storage;

/// <summary>A data folder of its own per test; each <see cref="Start"/> is one run of the game on it.</summary>
public sealed class SettingsFolder : IDisposable
{
    private readonly List<HeadlessHost> _hosts = new();

    public SettingsFolder()
    {
        Directory.CreateDirectory(Dir);
    }

    /// <summary>
    /// The initializer runs before the constructor body, so the path is set when the constructor
    /// creates the directory. It is evaluated once, and the random part keeps tests that run side
    /// by side apart.
    /// </summary>
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "blockway-settings-" + Guid.NewGuid().ToString("N"));

    public string Main => Path.Combine(Dir, SettingsStore.FileName);

    public string Backup => Main + ".bak";

    public string Temp => Main + ".tmp";

    /// <summary>
    /// Numbers start at 1. When both files are bad, the main file is kept as 1 and the backup as 2.
    /// </summary>
    public string Corrupt(int n) => $"{Main}.corrupt-{n}";

    /// <summary>A new engine on the folder. The previous one is left running, as after a crash, unless disposed.</summary>
    public HeadlessHost Start(Action<GameEngine>? register = null)
    {
        var host = new HeadlessHost(register, Dir);
        _hosts.Add(host);
        return host;
    }

    /// <summary>Writes two generations: the main file holds <paramref name="current"/>, the backup <paramref name="previous"/>.</summary>
    public void SaveTwice(int previous, int current)
    {
        // The first flush puts previous in the main file; the second moves it to the backup and
        // writes current. The host is not added to _hosts but disposed on return, so callers can
        // damage the files with no engine of this method still running.
        using var host = new HeadlessHost(dataDirectory: Dir);
        host.Engine.Settings.SetInt("coins", previous);
        host.Engine.Settings.Flush();
        host.Engine.Settings.SetInt("coins", current);
        host.Engine.Settings.Flush();
    }

    public void Dispose()
    {
        // Disposing an engine writes its pending settings, so the engines must go before the
        // directory does. A host that a test has already disposed is disposed again here, so a
        // second Dispose has to be harmless.
        foreach (var h in _hosts)
        {
            h.Dispose();
        }

        Directory.Delete(Dir, recursive: true);
    }
}

public class SettingsStoreTests
{
    /// <summary>
    /// The position in the array becomes part of the key, and the raw file checks rely on it: f2 is
    /// 0.1 and f9 is NaN. New values belong at the end; the same holds for i4 in Ints and s1 in
    /// Strings.
    /// </summary>
    private static readonly float[] Floats =
    {
        0f, -0f, 0.1f, 1f / 3f, -123.456f, float.Epsilon, float.MaxValue, float.MinValue, 1e-38f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    private static readonly int[] Ints = { 0, 1, -1, int.MaxValue, int.MinValue };

    private static readonly string[] Strings = { "", "Ana", "ünïcødé ключ 😀", "quote \" backslash \\ tab \t line\n", "\0", "{\"ints\":{}}" };

    /// <summary>
    /// Keys that would break hand-built JSON, look like a path into it, or equal a section name
    /// such as ints. Each must be treated as plain text.
    /// </summary>
    private static readonly string[] OddKeys =
    {
        "", " ", "a.b[0]", "ints", "ключ", "😀", "\"quoted\"\\", "line\nbreak", "\0nul", "{\"version\":2}", "$.x", new string('k', 2000),
    };

    [Fact]
    public void Every_type_and_odd_key_comes_back_after_a_restart_with_its_type_and_exact_bits()
    {
        using var folder = new SettingsFolder();
        // There is no Flush in this block: disposing the engine at its end is what writes the
        // values.
        using (var first = folder.Start())
        {
            var s = first.Engine.Settings;
            for (var i = 0; i < Ints.Length; i++)
            {
                s.SetInt("i" + i, Ints[i]);
            }

            for (var i = 0; i < Floats.Length; i++)
            {
                s.SetFloat("f" + i, Floats[i]);
            }

            for (var i = 0; i < Strings.Length; i++)
            {
                s.SetString("s" + i, Strings[i]);
            }

            for (var i = 0; i < OddKeys.Length; i++)
            {
                s.SetInt(OddKeys[i], i);
            }
        }

        using var second = folder.Start();
        var r = second.Engine.Settings;
        Assert.Null(r.LastError);
        // The default 42 is not among the stored ints, so a lost key cannot pass as a stored one.
        Assert.Equal(Ints.Select((_, i) => Ints[i]), Ints.Select((_, i) => r.GetInt("i" + i, 42)));
        // Bits are compared because -0f equals 0f as a number, so a lost sign would go unnoticed.
        Assert.Equal(Floats.Select(BitConverter.SingleToInt32Bits), Floats.Select((_, i) => BitConverter.SingleToInt32Bits(r.GetFloat("f" + i, 42f))));
        Assert.Equal(Strings, Strings.Select((_, i) => r.GetString("s" + i, "default")));
        Assert.Equal(Enumerable.Range(0, OddKeys.Length), OddKeys.Select(k => r.GetInt(k, -1)));

        // The file is plain JSON with one section per type.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(folder.Main));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(int.MinValue, doc.RootElement.GetProperty("ints").GetProperty("i4").GetInt32());
        // The raw text shows the shortest form that reads back to the same float, not a widened
        // double such as 0.10000000149. JSON has no literal for NaN, so that one is stored as a
        // string.
        Assert.Equal("0.1", doc.RootElement.GetProperty("floats").GetProperty("f2").GetRawText());
        Assert.Equal("NaN", doc.RootElement.GetProperty("floats").GetProperty("f9").GetString());
        Assert.Equal("Ana", doc.RootElement.GetProperty("strings").GetProperty("s1").GetString());
    }

    [Fact]
    public void A_key_holds_one_type_and_other_getters_return_their_default()
    {
        using var folder = new SettingsFolder();
        var s = folder.Start().Engine.Settings;
        s.SetInt("k", 5);
        Assert.Equal(7.5f, s.GetFloat("k", 7.5f));
        Assert.Equal("d", s.GetString("k", "d"));
        // Setting another type replaces the int instead of standing beside it, so GetInt falls
        // back to 9 from here on.
        s.SetFloat("k", 2.5f);
        Assert.Equal(9, s.GetInt("k", 9));
        Assert.Equal(2.5f, s.GetFloat("k"));
        Assert.True(s.HasKey("k"));
        Assert.False(s.HasKey("K"));

        s.SetString("gone", "x");
        s.DeleteKey("gone");
        s.Flush();
        var r = folder.Start().Engine.Settings;
        Assert.Equal(2.5f, r.GetFloat("k"));
        Assert.Equal(0, r.GetInt("k"));
        Assert.False(r.HasKey("gone"));

        r.DeleteAll();
        r.Flush();
        // A count of 0 shows that an empty main file of the right shape is a valid generation: the
        // start must not turn to the backup, which still holds k.
        Assert.Equal(0, folder.Start().Engine.Settings.Count);
    }

    [Fact]
    public void A_lone_surrogate_reads_the_same_before_and_after_a_restart()
    {
        using var folder = new SettingsFolder();
        var s = folder.Start().Engine.Settings;
        s.SetString("half\uD800", "value\uDC00");
        // Half a surrogate pair has no UTF-8 form. The store must therefore swap it for U+FFFD
        // when the value is set, not when it is written, or the running game would see a different
        // string from the restarted one. The key still finds its value after the restart, so
        // lookups have to treat keys the same way.
        Assert.Equal("value\uFFFD", s.GetString("half\uD800"));
        s.Flush();
        Assert.Null(s.LastError);
        Assert.Equal("value\uFFFD", folder.Start().Engine.Settings.GetString("half\uD800"));
    }

    [Fact]
    public void Unchanged_values_do_not_make_the_store_dirty()
    {
        using var folder = new SettingsFolder();
        var s = folder.Start().Engine.Settings;
        s.SetInt("a", 1);
        s.SetFloat("f", float.NaN);
        s.Flush();
        s.SetInt("a", 1);
        // NaN is not equal to itself under ==, so a plain comparison would see a change here and
        // cause a needless write.
        s.SetFloat("f", float.NaN);
        s.DeleteKey("missing");
        Assert.False(s.IsDirty);
        s.SetFloat("f", -0f);
        Assert.True(s.IsDirty);
    }

    public enum Damage
    {
        TornTemp,
        MainTruncated,
        MainEmpty,
        MainWrongShape,
        MainMissing,
        MainCorruptNoBackup,
        BothCorrupt,
    }

    [Theory]
    [InlineData(Damage.TornTemp, 20, null)]
    [InlineData(Damage.MainTruncated, 10, "line ")]
    [InlineData(Damage.MainEmpty, 10, "empty")]
    [InlineData(Damage.MainWrongShape, 10, "ints['coins']")]
    [InlineData(Damage.MainMissing, 10, "missing")]
    [InlineData(Damage.MainCorruptNoBackup, 0, "no stored values")]
    [InlineData(Damage.BothCorrupt, 0, "no stored values")]
    public void A_damaged_file_falls_back_to_the_last_good_copy_and_keeps_the_damaged_one(Damage damage, int expectedCoins, string? errorPart)
    {
        using var folder = new SettingsFolder();
        // The backup now holds 10 and the main file 20, so the coins read later tell which file
        // was loaded: 20 the main file, 10 the backup, 0 neither.
        folder.SaveTwice(previous: 10, current: 20);
        var torn = Encoding.UTF8.GetBytes("{\n  \"version\": 1,\n  \"ints\": {\n    \"coi");
        // Holds the bad bytes put in the main file, which the start must keep unchanged under a
        // new name. It stays null where the main file is intact or deleted, as there is nothing to
        // keep then.
        byte[]? keptMain = null;
        switch (damage)
        {
            case Damage.TornTemp:
                File.WriteAllBytes(folder.Temp, torn);
                break;
            case Damage.MainTruncated:
                keptMain = torn;
                break;
            case Damage.MainEmpty:
                keptMain = Array.Empty<byte>();
                break;
            case Damage.MainWrongShape:
                // This is valid JSON, but coins is a string among the ints. One wrong entry
                // rejects the whole file, so the backup's 10 is expected.
                keptMain = Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"coins\":\"twenty\"}}");
                break;
            case Damage.MainMissing:
                // A crash between keeping the backup and the rename of the new file.
                File.Delete(folder.Main);
                File.WriteAllBytes(folder.Temp, torn);
                break;
            case Damage.MainCorruptNoBackup:
                keptMain = torn;
                File.Delete(folder.Backup);
                break;
            case Damage.BothCorrupt:
                keptMain = torn;
                File.WriteAllText(folder.Backup, "not json");
                break;
        }

        if (keptMain is not null)
        {
            File.WriteAllBytes(folder.Main, keptMain);
        }

        var host = folder.Start();
        var sink = new ListSink();
        host.Engine.Log.AddSink(sink); // as a host does after creating the engine
        var s = host.Engine.Settings;
        Assert.Equal(expectedCoins, s.GetInt("coins", 0));
        // The start removes a leftover temp file in each case, even when the main file is missing
        // and the temp file is the newest one there.
        Assert.False(File.Exists(folder.Temp));
        if (errorPart is null)
        {
            Assert.Null(s.LastError);
            Assert.Equal(0, host.Engine.Log.ErrorCount);
        }
        else
        {
            // One error is expected per start, even when both files are bad.
            var error = Assert.Single(host.Engine.Log.Entries, e => e.Level == LogLevel.Error).Message;
            Assert.Contains(folder.Main, error);
            Assert.Contains(errorPart, error);
            Assert.Equal(error, s.LastError);
            // The sink joined after the engine was created and must still receive the load error,
            // so a host that adds its sink late does not miss it.
            Assert.Contains(error, sink.Lines);
        }

        if (keptMain is not null)
        {
            Assert.Equal(keptMain, File.ReadAllBytes(folder.Corrupt(1)));
        }

        if (damage == Damage.BothCorrupt)
        {
            Assert.Equal("not json", File.ReadAllText(folder.Corrupt(2)));
        }

        // Later writes restore a good main file and never touch the kept copies.
        s.SetInt("gems", 3);
        // The first flush writes a good main file, and the second makes that one the backup, so
        // the kept copies are checked after both steps of a normal save.
        s.Flush();
        s.SetInt("gems", 4);
        s.Flush();
        if (keptMain is not null)
        {
            Assert.Equal(keptMain, File.ReadAllBytes(folder.Corrupt(1)));
        }

        var again = folder.Start().Engine.Settings;
        Assert.Null(again.LastError);
        Assert.Equal((expectedCoins, 4), (again.GetInt("coins"), again.GetInt("gems")));
    }

    [Fact]
    public void The_last_flushed_values_survive_a_crash_and_the_backup_holds_the_generation_before()
    {
        using var folder = new SettingsFolder();
        var crashed = folder.Start().Engine.Settings;
        crashed.SetInt("level", 1);
        crashed.Flush();
        crashed.SetInt("level", 2);
        crashed.Flush();
        crashed.SetInt("level", 3); // never flushed: the process dies here

        // The crashed engine is still alive and holds level 3 in memory only; it is not disposed
        // before the folder is.
        Assert.Equal(2, folder.Start().Engine.Settings.GetInt("level"));
        // Putting the backup in place of the main file lets a store read it. It must still hold
        // level 1, so the start above must not have written a new generation.
        File.Copy(folder.Backup, folder.Main, overwrite: true);
        Assert.Equal(1, folder.Start().Engine.Settings.GetInt("level"));
    }

    [Fact]
    public void A_failing_write_keeps_the_values_logs_once_and_succeeds_on_a_later_flush()
    {
        using var folder = new SettingsFolder();
        var host = folder.Start();
        var s = host.Engine.Settings;
        s.SetInt("coins", 5);
        s.Flush();

        // A folder where the temporary file has to go makes every write fail, even for root.
        Directory.CreateDirectory(folder.Temp);
        s.SetInt("coins", 6);
        s.Flush();
        // Two flushes and the dispose below each meet the blocked path, yet a single error is
        // expected: a failure that repeats must not fill the log.
        s.Flush();
        host.Engine.Dispose();

        Assert.True(s.IsDirty);
        Assert.Equal(6, s.GetInt("coins"));
        var error = Assert.Single(host.Engine.Log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.Contains(folder.Main, error);
        Assert.Equal(error, s.LastError);
        // The main file still holds 5, because the new text goes to the temp file first and a
        // failure there leaves the old generation untouched.
        Assert.Equal(5, new SettingsFolderReader(folder).Coins);

        Directory.Delete(folder.Temp);
        // The engine is already disposed, but its store still has the unsaved value and can write
        // it. Success also clears LastError.
        s.Flush();
        Assert.False(s.IsDirty);
        Assert.Null(s.LastError);
        Assert.Equal(6, new SettingsFolderReader(folder).Coins);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_never_throws_into_the_game()
    {
        var blocker = Path.Combine(Path.GetTempPath(), "blockway-file-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where a folder should be");
        try
        {
            // No directory can be created below a regular file, so each write fails. An exception
            // from any call here would fail the test, and the value must stay readable after
            // Dispose.
            var engine = new GameEngine(new EngineOptions { DataDirectory = Path.Combine(blocker, "data") });
            engine.Settings.SetInt("coins", 1);
            engine.Settings.Flush();
            engine.Shutdown();
            engine.Dispose();
            Assert.Equal(1, engine.Settings.GetInt("coins"));
            Assert.NotNull(engine.Settings.LastError);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void Changes_reach_the_disk_after_the_flush_interval_on_scene_change_and_on_quit()
    {
        using var folder = new SettingsFolder();
        var host = folder.Start(e =>
        {
            e.Scenes.Register("A", _ => { });
            e.Scenes.Register("B", _ => { });
        });
        host.Boot("A");
        var s = host.Engine.Settings;
        var interval = host.Engine.Options.SettingsFlushInterval;

        s.SetInt("coins", 1);
        // The two runs stop a quarter second before and after the interval, so rounding to whole
        // frames cannot decide the result.
        host.RunSeconds(interval - 0.25f);
        Assert.True(s.IsDirty);
        host.RunSeconds(0.5f);
        Assert.False(s.IsDirty);
        Assert.Equal(1, new SettingsFolderReader(folder).Coins);

        s.SetInt("coins", 2);
        SceneManager.LoadScene("B");
        // The scene change happens in this frame. One frame is far shorter than the interval, so
        // the value on disk must come from the change and not from the timer.
        host.Frame();
        Assert.Equal(2, new SettingsFolderReader(folder).Coins);

        s.SetInt("coins", 3);
        host.Engine.Shutdown();
        Assert.Equal(3, new SettingsFolderReader(folder).Coins);
    }

    [Fact]
    public void Flush_reached_again_from_its_own_log_lines_writes_the_latest_values()
    {
        using var folder = new SettingsFolder();
        var host = folder.Start();
        var s = host.Engine.Settings;
        host.Engine.Log.AddSink(new Reentrant(s));
        Directory.CreateDirectory(folder.Temp);
        s.SetInt("coins", 1);
        s.Flush(); // fails; the sink writes "seen" and flushes from inside the failing flush

        Directory.Delete(folder.Temp);
        s.Flush(); // succeeds; the "written again" line makes the sink change a value once more
        Assert.False(s.IsDirty);
        var r = folder.Start().Engine.Settings;
        // The sink ran twice: the failure line raised seen to 1 and the success line raised it to
        // 2. Finding 2 on disk means the outer flush noticed the change made during its own log
        // call and wrote again.
        Assert.Equal((1, 2), (r.GetInt("coins"), r.GetInt("seen")));
    }

    private sealed class ListSink : ILogSink
    {
        public List<string> Lines { get; } = new();

        public void Write(in LogEntry entry) => Lines.Add(entry.Message);
    }

    /// <summary>
    /// Calls back into the store from inside its log call. If the nested flush logged a line each
    /// time, this would recurse without end, so the store has to hold back there.
    /// </summary>
    private sealed class Reentrant(SettingsStore store) : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            store.SetInt("seen", store.GetInt("seen") + 1);
            store.Flush();
        }
    }

    /// <summary>Reads the main file as it is on disk, without a store.</summary>
    private sealed class SettingsFolderReader(SettingsFolder folder)
    {
        public int Coins
        {
            // The file is parsed anew on each read, so one test can check it between steps. A
            // missing file, section or key throws instead of passing as 0.
            get
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(folder.Main));
                return doc.RootElement.GetProperty("ints").GetProperty("coins").GetInt32();
            }
        }
    }
}
