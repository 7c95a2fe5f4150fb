namespace Blockway.Engine;

// Placeholder: replaced by the box physics.
public sealed class PhysicsWorld
{
    internal PhysicsWorld(GameEngine engine)
    {
        _ = engine;
    }

    internal void Step(float dt)
    {
    }
}
