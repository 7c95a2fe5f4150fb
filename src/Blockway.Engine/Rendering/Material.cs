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

    /// <summary>Light the surface gives off by itself, added after lighting; bright values bloom.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>0 is matte, 1 is glossy with a tight highlight.</summary>
    public float Smoothness { get; set; } = 0.3f;

    /// <summary>Drawn in its colour alone, without lights, ambient or fog.</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended over what is behind it, drawn after the opaque surfaces, far to near.</summary>
    public bool Transparent { get; set; }

    /// <summary>
    /// Drawn as the sky: the dome's surface shows the sky gradient, the sun from the "_SunDirection" and
    /// "_Directional" globals and clouds shifted by "_Off"; always behind everything else.
    /// <see cref="Color"/> is the colour at the zenith.
    /// </summary>
    public bool Sky { get; set; }

    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => $"{Name} {Color}";
}
