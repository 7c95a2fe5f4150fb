using System.Globalization;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The menu's "Continue": starts the first open level not yet won on the furthest open world page
/// that has one. Hidden, with the tagline in its place, once every open level is won.
/// </summary>
public sealed class ContinueButton : Component
{
    public MainMenuController? controller;
    public Text? label;

    /// <summary>Shown instead of the button when there is nothing to continue.</summary>
    public GameObject? tagline;

    /// <summary>Levels in a world's file.</summary>
    public Func<World, int> levelCount = LevelProgress.LevelCount;

    public (World World, int LevelIndex)? Target { get; private set; }

    protected override void Awake()
    {
        GetComponent<Button>()?.OnClick.AddListener(Continue);
        Refresh();
    }

    public void Refresh()
    {
        Target = LevelProgress.ContinueTarget(levelCount);
        var shown = Target is not null;
        if (GameObject.ActiveSelf != shown)
        {
            GameObject.SetActive(shown);
        }

        if (tagline.Exists() && tagline.ActiveSelf == shown)
        {
            tagline.SetActive(!shown);
        }

        if (Target is { } t && label is not null)
        {
            label.Value = "CONTINUE: " + t.World.ToString().ToUpperInvariant() + " " + (t.LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Continue()
    {
        if (Target is not { } t || controller is null)
        {
            return;
        }

        Log.Info($"Continue: {t.World} level {t.LevelIndex + 1}");

        // Back in the menu, the page of the level played is the one on show.
        WorldChangerScript.worldChangeIndex = LevelProgress.PageOf(t.World);
        ClickToLoadLevel.Play(controller, (int)t.World, t.LevelIndex);
    }
}
