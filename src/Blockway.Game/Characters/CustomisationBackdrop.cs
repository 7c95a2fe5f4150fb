using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// While the customisation view is open, the menu pages behind it fade out and let the pointer
/// through, so the character stand shows in their place. They stay active, so the menu still
/// knows which page is up.
/// </summary>
public sealed class CustomisationBackdrop : Component
{
    public CanvasGroup? behind;

    protected override void OnEnable() => Set(hidden: true);

    protected override void OnDisable() => Set(hidden: false);

    private void Set(bool hidden)
    {
        if (!behind.Exists())
        {
            return;
        }

        behind.Alpha = hidden ? 0f : 1f;
        behind.BlocksRaycasts = !hidden;
        behind.Interactable = !hidden;
    }
}
