using Blockway.Engine;
using Blockway.Game.Tests.Runner;

namespace Blockway.Game.Tests.Tutorial;

/// <summary>The tutorial's parts of a running gameplay scene.</summary>
internal static class TutorialHost
{
    public static NewTutorialManager Manager => NewTutorialManager.Instance!;

    public static NewTutorialTimeRewind FreeRewind => RunnerHost.Walker.GetComponent<NewTutorialTimeRewind>()!;

    /// <summary>The video tutorial, found whether its object is on or off.</summary>
    public static TutorialManager Video =>
        GameObject.Find("VideoTutorialCanvas")!.GetComponentsInChildren<TutorialManager>(includeInactive: true).Single();

    public static GameObject Zone(string tag) =>
        Manager.GameObject.GetComponentsInChildren<BoxCollider>(includeInactive: true).Single(b => b.GameObject.Tag == tag).GameObject;

    /// <summary>The cards of the tutorial panel that are up.</summary>
    public static string[] CardsShown() =>
        Manager.TutorialPanel!.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.Name).ToArray();

    /// <summary>Replays the level: a fresh gameplay scene, stepped to its first frame.</summary>
    public static void Replay(HeadlessHost host)
    {
        var old = LevelGenerator.Instance;
        RunnerHost.Hud.LoadGamePlay();
        Assert.True(host.RunUntil(() => LevelGenerator.Instance is { currentLevel: > 0 } g && !ReferenceEquals(g, old), 200));
        host.Frame();
    }

    /// <summary>Waits for the video tutorial's Next and presses it, when the level opens with one.</summary>
    public static void PassVideo(HeadlessHost host)
    {
        var video = Video;
        if (!video.GameObject.ActiveSelf)
        {
            return;
        }

        Assert.True(host.RunUntil(() => video.NextButton!.IsInteractable(), 600), "Next was never offered");
        RunnerHost.Click(host, video.NextButton!);
        Assert.False(video.GameObject.ActiveSelf);
    }
}
