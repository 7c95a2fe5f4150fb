namespace Blockway.Engine;

/// <summary>A light source. A directional light shines along its transform's forward axis.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Distance at which a point light has faded to nothing.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Whether this directional light casts the scene's shadows (the first one that does wins).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>The enabled lights of active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Light> All => GameEngine.Current.Render.Lights;

    protected internal override void OnEnable() => Engine.Render.Add(this);

    protected internal override void OnDisable() => Engine.Render.Remove(this);
}
