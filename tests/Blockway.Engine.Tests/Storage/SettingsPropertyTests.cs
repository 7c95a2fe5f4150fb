/*
 * Replays random sequences of operations against a settings folder on disk and compares the store
 * with a simple model. One dictionary mirrors what the running store should hold, the other what
 * the last successful flush put on disk. Sets and deletes change the first, a flush that leaves
 * the store clean copies it into the second, and a kill starts a new engine whose keys and values
 * must match the second. Between these, damaged or special files are planted at the temp and
 * backup paths, and a victim file shows whether a write went through a link.
 */
using System.Diagnostics;
using System.Text;
using CsCheck;

namespace Blockway.Engine.Tests.Storage;

/// <summary>
/// Random lives of one settings folder: writes, deletes, flushes, torn or special files where
/// the store writes, and hard kills. After every kill the next start must load exactly what was
/// last flushed: nothing flushed is lost and nothing never flushed appears.
/// </summary>
public class SettingsPropertyTests
{
    private enum Kind
    {
        Set,
        Delete,
        Flush,
        TornTemp,
        SpecialTemp,
        SpecialBackup,
        Kill,
    }

    /// <summary>
    /// What the numbers mean depends on Kind: Value is the stored int for Set but the count of
    /// bytes kept for TornTemp, and Variant picks the special file. Fields an operation does not
    /// use are 0.
    /// </summary>
    private readonly record struct Op(Kind Kind, int Key, int Value, int Variant);

    /// <summary>
    /// The weights add up to 15, so about 6 operations in 15 are sets and 2 are kills. With only
    /// the keys k0 to k5, a sequence often overwrites or deletes a key it set before.
    /// </summary>
    private static readonly Gen<Op> AnOp = Gen.Frequency(
        (6, Gen.Select(Gen.Int[0, 5], Gen.Int, (k, v) => new Op(Kind.Set, k, v, 0))),
        (1, Gen.Int[0, 5].Select(k => new Op(Kind.Delete, k, 0, 0))),
        (3, Gen.Const(new Op(Kind.Flush, 0, 0, 0))),
        (1, Gen.Int[0, 200].Select(n => new Op(Kind.TornTemp, 0, n, 0))),
        (1, Gen.Int[0, 3].Select(v => new Op(Kind.SpecialTemp, 0, 0, v))),
        (1, Gen.Int[0, 2].Select(v => new Op(Kind.SpecialBackup, 0, 0, v))),
        (2, Gen.Const(new Op(Kind.Kill, 0, 0, 0))));

    [Fact]
    public void No_sequence_of_writes_flushes_damage_and_kills_loses_a_flushed_value_or_invents_one()
    {
        AnOp.Array[1, 40].Sample(Run, iter: 150, threads: 1);
    }

    private static void Run(Op[] ops)
    {
        using var folder = new SettingsFolder();
        var victim = Path.Combine(folder.Dir, "victim.txt");
        File.WriteAllText(victim, "not the store's");
        var store = folder.Start().Engine.Settings;
        var memory = new Dictionary<string, int>();
        var flushed = new Dictionary<string, int>();
        foreach (var op in ops)
        {
            var key = "k" + op.Key;
            switch (op.Kind)
            {
                case Kind.Set:
                    store.SetInt(key, op.Value);
                    memory[key] = op.Value;
                    break;
                case Kind.Delete:
                    store.DeleteKey(key);
                    memory.Remove(key);
                    break;
                case Kind.Flush:
                    store.Flush();
                    // A flush fails while something blocks the temp path. The store then stays
                    // dirty and the disk keeps the older generation, so the model must not move on
                    // either.
                    if (!store.IsDirty)
                    {
                        flushed = new Dictionary<string, int>(memory);
                    }

                    break;
                case Kind.TornTemp:
                    // A write that died half way, as a kill in the middle of a flush leaves it.
                    Clear(folder.Temp);
                    var full = File.Exists(folder.Main) ? File.ReadAllBytes(folder.Main) : Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"k0\":123456}}");
                    // A length of 0 leaves an empty file, and 200 leaves the whole text when it is
                    // shorter. Even a complete temp file must not be loaded: k0 = 123456 was never
                    // flushed.
                    File.WriteAllBytes(folder.Temp, full.AsSpan(0, Math.Min(op.Value, full.Length)).ToArray());
                    break;
                case Kind.SpecialTemp:
                    Clear(folder.Temp);
                    MakeSpecial(folder.Temp, op.Variant, victim);
                    break;
                case Kind.SpecialBackup:
                    if (File.Exists(folder.Main))
                    {
                        // The backup is only read when the main file is bad, and the main file stays good here.
                        Clear(folder.Backup);
                        MakeSpecial(folder.Backup, op.Variant, victim);
                    }

                    break;
                case Kind.Kill:
                    // The old engine is dropped without a flush; the new one reads the folder.
                    store = folder.Start().Engine.Settings;
                    // Comparing whole key sets catches invented keys, which the value check below
                    // would miss because it only walks the flushed ones.
                    Assert.True(store.Keys.Order().SequenceEqual(flushed.Keys.Order()),
                        $"loaded [{string.Join(",", store.Keys.Order())}] but flushed [{string.Join(",", flushed.Keys.Order())}]");
                    Assert.All(flushed, p => Assert.Equal(p.Value, store.GetInt(p.Key, int.MinValue)));
                    // The new store knows nothing of unflushed changes, so the model drops them
                    // too. It has to be a copy, or the next Set would also change flushed.
                    memory = new Dictionary<string, int>(flushed);
                    break;
            }

            Assert.Equal("not the store's", File.ReadAllText(victim));
        }
    }

    private static void Clear(string path)
    {
        // Directory.Exists follows links, so the LinkTarget test sends a link to File.Delete,
        // which removes the link and not its target. Directory.Delete without recursion works here
        // because the planted directories are empty.
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null)
        {
            Directory.Delete(path);
        }
        else
        {
            File.Delete(path);
        }
    }

    private static void MakeSpecial(string path, int variant, string victim)
    {
        // Creating links on Windows can need extra rights, so there each variant becomes a
        // directory.
        if (OperatingSystem.IsWindows())
        {
            variant = 0;
        }

        switch (variant)
        {
            case 0:
                Directory.CreateDirectory(path);
                break;
            case 1:
                File.CreateSymbolicLink(path, victim);
                break;
            case 2 when OperatingSystem.IsLinux():
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", new[] { path }) { UseShellExecute = false })!)
                {
                    p.WaitForExit();
                }

                break;
            // Reached by variant 3, and by variant 2 outside Linux. Reading /dev/zero never ends,
            // and opening a pipe without a writer blocks, so a store that simply read such a path
            // would hang the test.
            default:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
    }
}
