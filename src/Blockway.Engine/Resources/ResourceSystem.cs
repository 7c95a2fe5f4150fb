namespace Blockway.Engine;

// Placeholder: replaced by the packaged-resource loader.
public sealed class ResourceSystem
{
    internal ResourceSystem(GameEngine engine)
    {
        _ = engine;
    }
}
