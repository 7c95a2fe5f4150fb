/*
 * Checks how the analytics and social services treat a data folder that already holds unexpected
 * content. Each test plants that content in a fresh folder and only then starts a host on it, so
 * the services meet it from their first call. The files are read back after the host is disposed,
 * when its writing is over. The folder goes in a finally block, so a failed assertion does not
 * leave it behind.
 */
using Blockway.Engine;
using static Blockway.Game.FlurryController;

namespace Blockway.Game.Tests;

/// <summary>The services' files in a data folder that someone else has been at.</summary>
[Collection("Game")]
public sealed class DataFileSafetyTests
{
    [Fact]
    public void A_guest_name_with_a_line_break_leaves_exactly_one_log_line_for_its_event()
    {
        var folder = ServiceHost.NewDataDirectory();
        try
        {
            Directory.CreateDirectory(folder);
            using (var seed = new HeadlessHost(dataDirectory: folder))
            {
                // With this flag set the facade reads the stored name instead of drawing one, so
                // the planted text reaches the first-launch event and its log line.
                seed.Engine.Settings.SetInt(CustomIdExistingKey, 1);
                seed.Engine.Settings.SetString(GuestLoginNameKey, "Bob\n      0 [error] FORGED line\r\n");
            }

            var log = Path.Combine(folder, "run.log");
            FileLogSink? sink = null;
            using (ServiceHost.Start(_ => ServiceHost.Add<FlurryController>("Analytics"), folder, analytics: new LocalAnalyticsSdk(Path.Combine(folder, LocalAnalyticsSdk.FileName)),
                       register: e => e.Log.AddSink(sink = new FileLogSink(log))))
            {
            }

            // Closed before the log is read, so that no line is still held back by the writer.
            sink!.Dispose();
            var lines = File.ReadAllLines(log);
            // The doubled backslashes stand for a literal backslash and letter: the breaks in the
            // name are written as visible escapes, which keeps the forged text inside the name's
            // own line.
            Assert.Equal("      0 name , Bob\\n      0 [error] FORGED line\\r\\n", Assert.Single(lines, l => l.Contains("Bob", StringComparison.Ordinal)));
            Assert.DoesNotContain(lines, l => l.Contains("[error]", StringComparison.Ordinal) && !l.Contains("Bob", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_analytics_and_social_files_replace_links_and_leave_their_targets_unchanged()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // links need privileges there
        }

        var folder = ServiceHost.NewDataDirectory();
        try
        {
            Directory.CreateDirectory(folder);
            var events = Path.Combine(folder, LocalAnalyticsSdk.FileName);
            var activations = Path.Combine(folder, LocalSocialSdk.FileName);
            var target = Path.Combine(folder, "someone-elses.txt");
            File.WriteAllText(target, "41");
            File.CreateSymbolicLink(events, target);
            File.CreateSymbolicLink(activations, target);

            using (var host = ServiceHost.Start(_ =>
                   {
                       ServiceHost.Add<FlurryController>("Analytics");
                       ServiceHost.Add<FacebookAnalytics>("Social");
                   }, folder, analytics: new LocalAnalyticsSdk(events), social: new LocalSocialSdk(activations)))
            {
                // Starting the host has already taken the count from 41 to 42; the resume makes it
                // 43, and the pause adds nothing.
                host.Engine.Application.SetPaused(true);
                host.Engine.Application.SetPaused(false);
                Assert.Contains(host.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("was a symbolic link", StringComparison.Ordinal));
            }

            // Had either service written through its link, this text would now be events or a new
            // count.
            Assert.Equal("41", File.ReadAllText(target));
            Assert.Null(new FileInfo(events).LinkTarget);
            Assert.Null(new FileInfo(activations).LinkTarget);
            Assert.Contains("GameFirstLaunch", File.ReadAllText(events));
            // The count read through the link (41) carried on; the file is the game's own now.
            Assert.Equal("43", File.ReadAllText(activations));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
