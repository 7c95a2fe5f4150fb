using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// A short note over the lane controls whenever the camera turns them round (a slide's view looks
/// back along the path) or back again, so a press that now goes the other way is no surprise.
/// </summary>
public sealed class ControlsTurnedCue : Component
{
    public const float ShowSeconds = 2f;

    public GameObject? note;
    public Text? text;

    public string turnedText = "View turned: ← → follow the screen";
    public string backText = "← → back to normal";

    private float _shownFor = -1f;

    /// <summary>The note is up.</summary>
    public bool IsShowing => note is { ActiveSelf: true };

    protected override void LateUpdate()
    {
        var controller = PlatformMovement.Instance;
        if (controller is null || note is null)
        {
            return;
        }

        var changedAt = controller.mappingChangedAt;
        var show = changedAt >= 0f && Time.Now - changedAt < ShowSeconds;
        if (show && _shownFor != changedAt && text is not null)
        {
            _shownFor = changedAt;
            text.Value = controller.controlsMirrored ? turnedText : backText;
        }

        if (note.ActiveSelf != show)
        {
            note.SetActive(show);
        }
    }
}
