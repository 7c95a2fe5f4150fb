namespace Blockway.Engine;

// Placeholder: replaced by the video model.
public sealed class VideoSystem
{
    internal VideoSystem(GameEngine engine)
    {
        _ = engine;
    }

    internal void Update()
    {
    }
}
