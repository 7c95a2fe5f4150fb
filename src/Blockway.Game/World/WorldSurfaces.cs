using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Shows the ground of the ice and lava worlds, which the weather switch leaves to the scene.</summary>
public sealed class WorldSurfaces : Component
{
    public GameObject? ice;
    public GameObject? lava;

    protected override void Start()
    {
        var world = GameManager.Instance?.currentWorld ?? World.Monsoon;
        ice?.SetActive(world == World.Ice);
        lava?.SetActive(world == World.Lava);
    }
}
