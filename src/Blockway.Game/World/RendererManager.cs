/*
 * Applies the look of the world being played to the shared RenderSettings, the main camera, the
 * post-processing volume and the scene's lights. Awake publishes the instance; Start finds the
 * camera and calls SetFog, which reads the world from GameManager and hands over to one Set...Env
 * method. Those methods share small helpers that skip a missing camera, volume or light.
 */
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Sets the world's look (fog, ambient colours, background, post-processing, lights) on the gameplay scene's first frame.</summary>
public sealed class RendererManager : Component
{
    /// <summary>
    /// Held in the current GameState instead of a static field, so the instance belongs to that
    /// state and changes with it.
    /// </summary>
    public static RendererManager? Instance { get => GameState.Current.RendererManager; set => GameState.Current.RendererManager = value; }

    public Color lavaFogColor;
    public Color monsoonFogColor;
    public Color desertFogColor;
    public Color iceFogColor;
    public PostProcessProfile? lavaProfile;
    public PostProcessProfile? monsoonProfile;
    public PostProcessProfile? desertProfile;
    public PostProcessVolume? volume;
    public Light? lavaPointLight;
    public Light? monsoonDirectionalLight;
    public Light? lavaDirectionalLight;
    public Light? desertDirectionalLight;
    public Color monsoonSkyColor;
    public Color monsoonEquatorColor;
    public Color monsoonGroundColor;
    public Color desertSkyColor;
    public Color desertEquatorColor;
    public Color desertGroundColor;
    public Color iceSkyColor;
    public Color iceEquatorColor;
    public Color iceGroundColor;
    public GameObject? envFX;
    public World world;
    public Camera? mainCamera;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        // Must come before SetFog: SetFogColor paints the camera's background and leaves it alone
        // while mainCamera is unset.
        mainCamera = Camera.Main;
        SetFog();
    }

    public void SetFog()
    {
        // Needs a GameManager whose currentWorld is already set; without an instance this throws.
        world = GameManager.Instance!.currentWorld;
        switch (world)
        {
            case World.Monsoon:
                SetMonsoonEnv();
                break;
            case World.Ice:
                SetIceEnv();
                break;
            case World.Lava:
                SetLavaEnv();
                break;
            case World.Desert:
                SetDesertEnv();
                break;
        }
    }

    public void SetMonsoonEnv()
    {
        SetAmbient(monsoonEquatorColor, monsoonGroundColor, monsoonSkyColor);
        envFX?.SetActive(true);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogStartDistance = 35f;
        RenderSettings.FogEndDistance = 75f;
        SetFogColor(monsoonFogColor);
        SetProfile(monsoonProfile);
        Show(monsoonDirectionalLight);
    }

    /// <summary>
    /// Ice has a fog colour and ambient colours of its own but borrows Desert's profile and
    /// directional light, so changing either of those alters both worlds.
    /// </summary>
    public void SetIceEnv()
    {
        SetAmbient(iceEquatorColor, iceGroundColor, iceSkyColor);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        SetFogColor(iceFogColor);
        SetProfile(desertProfile);
        Show(desertDirectionalLight);
    }

    /// <summary>
    /// Fog is off here, yet the fog colour still matters because SetFogColor also makes it the
    /// camera's background. No ambient colours are set, so those already in RenderSettings stay in
    /// force.
    /// </summary>
    public void SetLavaEnv()
    {
        RenderSettings.Fog = false;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogDensity = 0.045f;
        SetFogColor(lavaFogColor);
        SetProfile(lavaProfile);
        Show(lavaPointLight);
        Show(lavaDirectionalLight);
    }

    public void SetDesertEnv()
    {
        SetAmbient(desertEquatorColor, desertGroundColor, desertSkyColor);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        SetFogColor(desertFogColor);
        SetProfile(desertProfile);
        Show(desertDirectionalLight);
    }

    /// <summary>
    /// The order is equator, ground, sky. All three are plain colours, so swapped arguments would
    /// still compile and merely look wrong.
    /// </summary>
    private static void SetAmbient(Color equator, Color ground, Color sky)
    {
        RenderSettings.AmbientEquatorColor = equator;
        RenderSettings.AmbientGroundColor = ground;
        RenderSettings.AmbientSkyColor = sky;
    }

    /// <summary>
    /// Background and fog get the same colour, so distant objects fade into the backdrop without a
    /// visible edge.
    /// </summary>
    private void SetFogColor(Color color)
    {
        RenderSettings.FogColor = color;
        if (mainCamera.Exists())
        {
            mainCamera.BackgroundColor = color;
        }
    }

    /// <summary>
    /// A null profile is assigned as well, replacing the one the volume held.
    /// </summary>
    private void SetProfile(PostProcessProfile? profile)
    {
        if (volume.Exists())
        {
            volume.Profile = profile;
        }
    }

    /// <summary>
    /// Switches on only; no method here turns a light off again, so the looks add up if several are
    /// applied in one scene.
    /// </summary>
    private static void Show(Light? light) => light?.GameObject.SetActive(true);
}
