namespace Blockway.Engine;

/// <summary>How a surface is shaded. Each renderer has its own instance, so colouring one block leaves the others alone.</summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color)
    {
        Color = color;
    }

    public string Name { get; set; } = "Material";

    /// <summary>Base colour; its alpha matters only for <see cref="Transparent"/> materials.</summary>
    public Color Color { get; set; } = Color.White;

    private Color _emission = Color.Black;
    private bool _unlit;
    private bool _transparent;
    private bool _sky;

    // Bumped when any material changes in a way that decides whether fog can hide it whole.
    private static int s_fogLookEpoch;

    internal static int FogLookEpoch => Volatile.Read(ref s_fogLookEpoch);

    internal static void FogLookChanged() => Interlocked.Increment(ref s_fogLookEpoch);

    /// <summary>Whether full fog may leave it out: lit, opaque, not glowing and not the sky.</summary>
    internal bool FogHides => !_unlit && !_transparent && !_sky && _emission.R + _emission.G + _emission.B <= 0f;

    /// <summary>Light the surface gives off by itself, added after lighting; bright values bloom.</summary>
    public Color Emission
    {
        get => _emission;
        set
        {
            if (value != _emission)
            {
                _emission = value;
                FogLookChanged();
            }
        }
    }

    /// <summary>0 is matte, 1 is glossy with a tight highlight.</summary>
    public float Smoothness { get; set; } = 0.3f;

    /// <summary>Drawn in its colour alone, without lights, ambient or fog.</summary>
    public bool Unlit
    {
        get => _unlit;
        set
        {
            if (value != _unlit)
            {
                _unlit = value;
                FogLookChanged();
            }
        }
    }

    /// <summary>Blended over what is behind it, drawn after the opaque surfaces, far to near.</summary>
    public bool Transparent
    {
        get => _transparent;
        set
        {
            if (value != _transparent)
            {
                _transparent = value;
                FogLookChanged();
            }
        }
    }

    /// <summary>
    /// Drawn as the sky: the dome's surface shows the sky gradient, the sun from the "_SunDirection" and
    /// "_Directional" globals and clouds shifted by "_Off"; always behind everything else.
    /// <see cref="Color"/> is the colour at the zenith.
    /// </summary>
    public bool Sky
    {
        get => _sky;
        set
        {
            if (value != _sky)
            {
                _sky = value;
                FogLookChanged();
            }
        }
    }

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => $"{Name} {Color}";
}
