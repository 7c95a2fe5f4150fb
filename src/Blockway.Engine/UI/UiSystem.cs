namespace Blockway.Engine;

// Placeholder: replaced by the UI event system.
public sealed class UiSystem
{
    internal UiSystem(GameEngine engine)
    {
        _ = engine;
    }

    internal void ProcessPointer()
    {
    }
}
