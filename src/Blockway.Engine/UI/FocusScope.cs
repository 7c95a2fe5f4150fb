namespace Blockway.Engine;

/// <summary>
/// Marks a panel, menu or dialog whose buttons and sliders the keyboard and gamepad can reach while
/// it is shown. Only the top-most shown scope (the one drawn last) takes navigation; elements
/// outside every scope, such as the controls of a run, are never focused.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>
    /// Where focus goes when the scope comes up: the first reachable element (in reading order)
    /// inside the first of these that holds one; with none, the scope's first element.
    /// </summary>
    public List<GameObject> FirstFocus { get; } = new();

    /// <summary>The button that Escape or the gamepad's B presses (close, back, resume), if any.</summary>
    public Button? BackButton { get; set; }

    /// <summary>Runs on Escape or B after <see cref="BackButton"/>'s click, for a back that is no button.</summary>
    public UiEvent OnBack { get; } = new();

    /// <summary>Whether this scope answers Escape and B; a scope that answers takes the key even when its back does nothing now.</summary>
    public bool HandlesBack => BackButton is not null || OnBack.ListenerCount > 0;
}
