using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Test actions bound to controls: each posts a key-press event naming its key.</summary>
public sealed class EventLogExample : Component
{
    public void PressedF() => Post("F");

    public void PressedG() => Post("G");

    public void PressedH() => Post("H");

    private static void Post(string key) =>
        FlurryController.Post(FlurryController.EventID.KeyPress, false, "Press", key);
}
