using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The in-game panels with the keys alone. A run itself takes no focus, so the arrows and Space
/// keep playing; each panel does while it is up: the win panel starts on its next level, the
/// revive offer on its video, game over on its replay, pause on resume (its back resumes).
/// </summary>
public sealed class HudFocus : Component
{
    protected override void Start()
    {
        var screen = GetComponent<UIManager>();
        if (screen is null)
        {
            return;
        }

        FocusKit.Scope(screen.winPanelScreen, first: "NextButton");
        FocusKit.Scope(screen.GameOverPanel, first: "ReplayButton");
        FocusKit.Scope(screen.PausePanel, first: "ResumeButton", back: "ResumeButton");
        FocusKit.Scope(screen.NextLevelLoadPanel);
        FocusKit.Scope(Player.Instance?.revivePanel, first: "WatchVideoButton");
    }
}
