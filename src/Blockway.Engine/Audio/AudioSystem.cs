namespace Blockway.Engine;

// Placeholder: replaced by the audio model.
public sealed class AudioSystem
{
    internal AudioSystem(GameEngine engine)
    {
        _ = engine;
    }

    internal void Update()
    {
    }
}
