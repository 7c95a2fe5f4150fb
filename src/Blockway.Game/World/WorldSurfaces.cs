using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Shows the ground of the world being played and hides the other three: water, sand, ice or lava.
/// The weather switch also turns the water and sand tiles by its own world number; when that number
/// disagrees with the world played, this puts the ground right again before the frame is drawn.
/// </summary>
public sealed class WorldSurfaces : Component
{
    public GameObject? water;
    public GameObject? sand;
    public GameObject? ice;
    public GameObject? lava;

    // On creation, so the scene's first drawn frame already shows the right ground.
    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var world = GameManager.Instance?.currentWorld ?? World.Monsoon;
        Show(water, world == World.Monsoon);
        Show(sand, world == World.Desert);
        Show(ice, world == World.Ice);
        Show(lava, world == World.Lava);
    }

    private static void Show(GameObject? surface, bool on)
    {
        if (surface.Exists() && surface.ActiveSelf != on)
        {
            surface.SetActive(on);
        }
    }
}
