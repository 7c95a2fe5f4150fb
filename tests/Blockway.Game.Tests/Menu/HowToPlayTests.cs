using Blockway.Engine;
using static Blockway.Game.Tests.Menu.MenuKit;

namespace Blockway.Game.Tests.Menu;

/// <summary>The menu's "How to play" page, played with the mouse.</summary>
public class HowToPlayTests
{
    private static readonly string[] KeyWords = ["←", "→", "↓", "↑", "Space"];
    private static readonly string[] Gestures = ["Tap", "Hold", "Swipe", "tap"];

    [Fact]
    public void The_page_plays_every_tutorial_clip_with_its_keys_and_gesture_and_Back_returns_to_the_menu()
    {
        using var host = StartMenu();
        var page = EngineObject.FindFirstObjectByType<HowToPlayPage>()!;
        var player = page.videoPlayer!;
        Assert.False(page.IsOpen);
        Assert.False(player.IsPlaying);

        Click(host, "HowToPlayButton");
        Assert.True(page.IsOpen);

        // A player watches each clip a while, then pages on with the arrow, round to the first again.
        var seen = new List<VideoClip>();
        for (var i = 0; i < TutorialClips.All.Count; i++)
        {
            host.RunSeconds(1.5f);
            Assert.True(player is { IsPlaying: true, IsPrepared: true }, $"lesson {i + 1} is not playing");
            Assert.True(player.Time > 1.0, $"lesson {i + 1} stands at {player.Time:F2} s");
            Assert.Same(player.Texture, page.rawImage!.Texture);
            Assert.False(page.poster!.ActiveSelf);
            var line = page.line!.Value;
            Assert.True(KeyWords.Any(line.Contains) && Gestures.Any(line.Contains), line);
            Assert.Equal($"{i + 1} / {TutorialClips.All.Count}", page.counter!.Value);
            seen.Add(player.Clip!);
            Click(host, "NextLesson");
        }

        Assert.Equal(TutorialClips.All.OrderBy(c => c.Name), seen.OrderBy(c => c.Name));
        Assert.Same(seen[0], player.Clip);
        Assert.Equal(1f, Time.TimeScale);

        // Back a step with the other arrow, then straight to a lesson by its dot: each starts from its beginning.
        Click(host, "PreviousLesson");
        Assert.Same(seen[^1], player.Clip);
        Click(host, "Lesson3");
        Assert.Same(seen[2], player.Clip);
        Assert.InRange(player.Time, 0.0, 0.1);

        Click(host, "HowToPlayBack");
        Assert.False(page.IsOpen);
        Assert.False(player.IsPlaying);

        // The menu under it answers again.
        Click(host, "CreditsButton");
        Assert.True(Controller.CreditsPanel!.ActiveSelf);
    }

    [Fact]
    public void The_page_covers_the_menu_while_open_so_a_click_on_it_starts_no_level()
    {
        using var host = StartMenu();
        Click(host, "HowToPlayButton");
        Click(host, LevelButton(World.Monsoon, 1).GameObject);
        host.Frames(5);
        Assert.False(Controller.loadingPanelObject!.ActiveSelf);
        Assert.Equal(SceneNames.MainMenu, SceneManager.ActiveScene.Name);
    }
}
