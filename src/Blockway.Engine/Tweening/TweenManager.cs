namespace Blockway.Engine;

// Placeholder: replaced by the tween library.
public sealed class TweenManager
{
    internal TweenManager(GameEngine engine)
    {
        _ = engine;
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
    }
}
