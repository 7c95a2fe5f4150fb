namespace Blockway.Game;

/// <summary>Holder of the controller's notification type.</summary>
public static class EventDelegatesConstants
{
    /// <summary>Fired on every press and every release of the left or right control.</summary>
    public delegate void OnButtonDown();
}
