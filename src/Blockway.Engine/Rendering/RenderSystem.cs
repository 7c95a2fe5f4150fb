namespace Blockway.Engine;

// Placeholder: replaced by the rendering model.
public sealed class RenderSystem
{
    internal RenderSystem(GameEngine engine)
    {
        _ = engine;
    }
}
