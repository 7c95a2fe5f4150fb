using Blockway.Engine;
using Blockway.Game.Tests.Menu;

namespace Blockway.Game.Tests.Modes;

public class ModeLockTests
{
    private static string Status(string row) => MenuKit.Find(MenuKit.Find(row), "StatusText").GetComponent<Text>()!.Value;

    private static string CopyOfEarlierSave()
    {
        var folder = Directory.CreateTempSubdirectory("blockway-locks-").FullName;
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Flow", "Saves")))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }

        return folder;
    }

    /// <summary>
    /// A world's daily path and endless run open with the world, as the world selector opens it: on a
    /// save from an earlier build (Monsoon and the Desert done, four Ice levels open) Lava's rows show
    /// a padlock and what opens them, and cannot be started; on a new save only Monsoon's are open.
    /// </summary>
    [Theory]
    [InlineData(true, World.Ice, World.Lava, "Opens with Lava: reach level 10 in Ice")]
    [InlineData(false, World.Monsoon, World.Desert, "Opens with Desert: reach level 20 in Monsoon")]
    public void A_worlds_daily_and_endless_runs_wait_for_the_world(bool earlierSave, World open, World locked, string opensWith)
    {
        var folder = earlierSave ? CopyOfEarlierSave() : null;
        try
        {
            using var host = MenuKit.StartMenu(folder, launch: new GameLaunchOptions { Today = new DateOnly(2026, 12, 24), Mute = true });
            MenuKit.Click(host, "ModesButton");
            foreach (var (tab, prefix) in new[] { ("DailyTab", "Daily"), ("EndlessTab", "Endless") })
            {
                MenuKit.Click(host, tab);
                host.Frames(2);
                Assert.Equal(opensWith, Status(prefix + locked + "Row"));
                Assert.True(MenuKit.Find(prefix + locked + "Lock").ActiveSelf);
                Assert.False(MenuKit.Find(prefix + locked).ActiveSelf);
                Assert.False(MenuKit.Find(prefix + open + "Lock").ActiveSelf);
                Assert.True(MenuKit.Find(prefix + open).ActiveSelf);
            }

            var page = EngineObject.FindFirstObjectByType<ModesPage>()!;
            page.PlayEndless(locked);
            page.PlayDaily(locked);
            host.Frames(5);
            Assert.Null(RunMode.Active);
            Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.Name);

            // The open world's endless run starts.
            MenuKit.Click(host, "Endless" + open);
            Assert.True(host.RunUntil(() => EngineObject.FindFirstObjectByType<EndlessRun>() is not null, 600));
            Assert.Equal(open, RunMode.Active!.World);
        }
        finally
        {
            if (folder is not null)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
