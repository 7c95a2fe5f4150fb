/*
 * Checks how long the data folder of a HeadlessHost lasts. One test runs two hosts in turn: the
 * watched one stores a setting and must take its folder away on disposal, while the unwatched one
 * must not have created its folder after ten frames. The other test fills a temporary root with
 * four made-up folders and runs SweepAbandonedFolders on that root alone, then deletes it.
 */
using System.Diagnostics;

namespace Blockway.Engine.Tests.Hosting;

/// <summary>A host's own data folder lasts as long as the host, and a run that never disposed its hosts is swept after.</summary>
public class HostFolderTests
{
    [Fact]
    public void A_watched_host_removes_what_it_stored_and_an_unwatched_one_never_makes_a_folder()
    {
        string watchedFolder;
        using (var watched = new HeadlessHost(e => e.Scenes.Register("S", _ => { })))
        {
            watched.Boot("S");
            watched.Engine.Settings.SetInt("coins", 3);
            // Flushed so that the setting is on disk before the folder is listed.
            watched.Engine.Settings.Flush();
            watchedFolder = watched.DataDirectory;
            Assert.NotEmpty(Directory.GetFiles(watchedFolder));
        }

        Assert.False(Directory.Exists(watchedFolder));

        using var unwatched = new HeadlessHost(e => e.Scenes.Register("S", _ => { }), unwatched: true);
        unwatched.Boot("S");
        unwatched.Frames(10);
        Assert.False(Directory.Exists(unwatched.DataDirectory));
    }

    [Fact]
    public void Only_the_folders_of_ended_processes_are_swept()
    {
        var root = Directory.CreateTempSubdirectory("blockway-sweep-").FullName;
        try
        {
            // A real process that has run to its end supplies the id; the Process object stays
            // undisposed so that Id can still be read below.
            using var ended = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
            ended.WaitForExit();
            string Make(string name)
            {
                var folder = Path.Combine(root, name);
                Directory.CreateDirectory(folder);
                File.WriteAllText(Path.Combine(folder, "settings.json"), "{}");
                return folder;
            }

            // The sweep decides by name: this one pairs the prefix with an ended id, the next with
            // the running test's id, the third has a GUID but no id, and the last is not built
            // from the prefix.
            var abandoned = Make($"{HeadlessHost.FolderPrefix}{ended.Id}-{Guid.NewGuid():N}");
            var ours = Make($"{HeadlessHost.FolderPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
            var unnamed = Make($"{HeadlessHost.FolderPrefix}{Guid.NewGuid():N}");
            var other = Make("blockway-save-1234-x");

            HeadlessHost.SweepAbandonedFolders(root);

            Assert.Equal((false, true, true, true),
                (Directory.Exists(abandoned), Directory.Exists(ours), Directory.Exists(unnamed), Directory.Exists(other)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
