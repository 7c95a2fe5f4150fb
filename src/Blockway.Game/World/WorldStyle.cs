/*
 * Holds one immutable style per world, from which templates and scenes take their colours and
 * settings. For looks a style up by world, and All lists the four in a fixed order that
 * WorldTemplates relies on. PropTemplates shows how the neutral names are used: PropA, PropB and
 * PropC colour different things in each world, so check its factories before changing one.
 */
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The look of one world: colours, surfaces, its sun, its ground plane and its colour grade. The
/// worlds share their geometry; this is what differs. A world without a sun or a grade of its own
/// (Ice) is shown with Desert's.
/// </summary>
internal sealed record WorldStyle(
    World World,
    Color Unaligned,
    Color BlockBody,
    Color BlockTrim,
    Color Accent,
    Color Hazard,
    Color Start,
    Color Surface,
    Color SurfaceDeep,
    Color Fog,
    Color Sky,
    Color Equator,
    Color Ground,
    Color Sun,
    float SunIntensity,
    Color PropA,
    Color PropB,
    Color PropC,
    Color Zenith,
    WorldFloor Floor,
    Vector3? SunAngles = null,
    WorldGrade? Grade = null)
{
    /// <summary>
    /// WorldTemplates also builds the coin and gem from this style, and every world shares those
    /// two, so a colour changed here can show up outside Monsoon. The floor's extra depth of 0 puts
    /// it at the water's own depth, 19 below the runner.
    /// </summary>
    public static readonly WorldStyle Monsoon = new(
        World.Monsoon,
        Unaligned: Palette.Primary,
        BlockBody: Color.FromHex("#6FA86A"),
        BlockTrim: Color.FromHex("#4F7F53"),
        Accent: Color.FromHex("#FFD166"),
        Hazard: Color.FromHex("#D7263D"),
        Start: Color.FromHex("#E9F5DB"),
        Surface: Color.FromHex("#2C86B8"),
        SurfaceDeep: Color.FromHex("#1B6A8F"),
        Fog: Color.FromHex("#A9D6E5"),
        Sky: Color.FromHex("#5F7E96"),
        Equator: Color.FromHex("#56786A"),
        Ground: Color.FromHex("#3A4E3C"),
        Sun: Palette.SunCream,
        SunIntensity: 0.78f,
        PropA: Color.FromHex("#3E8E41"),
        PropB: Color.FromHex("#8D6E63"),
        PropC: Color.FromHex("#F6BD60"),
        Zenith: Color.FromHex("#78B4E8"),
        Floor: new("Water", 0f, 0.85f),
        SunAngles: new Vector3(50f, -35f, 0f),
        Grade: new(Saturation: 6f, Contrast: 6f, Tint: Color.White, Vignette: 0.22f, BloomIntensity: 0.18f, BloomThreshold: 0.95f));

    /// <summary>
    /// Leaves SunAngles and Grade null, the only style to do so; code that reads them must handle
    /// that. The ice sheet's extra depth of 1 puts it 20 below the runner.
    /// </summary>
    public static readonly WorldStyle Ice = new(
        World.Ice,
        Unaligned: Color.FromHex("#8E6CFF"),
        BlockBody: Color.FromHex("#4F86C6"),
        BlockTrim: Color.FromHex("#3C6CA8"),
        Accent: Color.FromHex("#FF8FAB"),
        Hazard: Color.FromHex("#3A0CA3"),
        Start: Color.FromHex("#E4F3FF"),
        Surface: Color.FromHex("#8CC3E8"),
        SurfaceDeep: Color.FromHex("#5E9DCB"),
        Fog: Color.FromHex("#CFE4F6"),
        Sky: Color.FromHex("#6C7E96"),
        Equator: Color.FromHex("#5E7189"),
        Ground: Color.FromHex("#47586E"),
        Sun: Color.FromHex("#F4F8FF"),
        SunIntensity: 0.72f,
        PropA: Color.FromHex("#BFE3FF"),
        PropB: Color.FromHex("#7FA7D1"),
        PropC: Palette.White,
        Zenith: Color.FromHex("#A9CFF2"),
        Floor: new("IceSheet", 1f, 0.9f));

    /// <summary>
    /// The only floor with a Glow: it gives off 0.55 of the surface colour as light. Its grade also
    /// has the strongest bloom and the lowest threshold (0.8 against 0.95), so more of the bright
    /// parts bleed light. PropC colours the pillars' glow, the crater and the embers. With 1.5 of
    /// extra depth this is the lowest floor, 20.5 below the runner.
    /// </summary>
    public static readonly WorldStyle Lava = new(
        World.Lava,
        Unaligned: Color.FromHex("#FFC300"),
        BlockBody: Color.FromHex("#4A3B3B"),
        BlockTrim: Color.FromHex("#2E2424"),
        Accent: Color.FromHex("#FF6B35"),
        Hazard: Color.FromHex("#FFE66D"),
        Start: Color.FromHex("#D9C5B2"),
        Surface: Color.FromHex("#FF5400"),
        SurfaceDeep: Color.FromHex("#9D0208"),
        Fog: Color.FromHex("#5C2A2A"),
        Sky: Color.FromHex("#7A4A3A"),
        Equator: Color.FromHex("#6A3326"),
        Ground: Color.FromHex("#3A1A14"),
        Sun: Color.FromHex("#FFB38A"),
        SunIntensity: 0.7f,
        PropA: Color.FromHex("#2B2B2B"),
        PropB: Color.FromHex("#6B4226"),
        PropC: Color.FromHex("#FF7F11"),
        Zenith: Color.FromHex("#3B1414"),
        Floor: new("Lava", 1.5f, 0.6f, Glow: 0.55f),
        SunAngles: new Vector3(38f, 30f, 0f),
        Grade: new(Saturation: 10f, Contrast: 12f, Tint: Color.FromHex("#FFE3D6"), Vignette: 0.38f, BloomIntensity: 0.5f, BloomThreshold: 0.8f));

    /// <summary>
    /// Its sun and grade also serve Ice, so a change to them affects two worlds. The sand lies at
    /// 19.5, between water and ice sheet; a new floor needs an extra depth other than 0, 0.5, 1 and
    /// 1.5 to keep the planes apart.
    /// </summary>
    public static readonly WorldStyle Desert = new(
        World.Desert,
        Unaligned: Color.FromHex("#1FA7A7"),
        BlockBody: Color.FromHex("#D9A566"),
        BlockTrim: Color.FromHex("#B7814A"),
        Accent: Color.FromHex("#E76F51"),
        Hazard: Color.FromHex("#5E2B1F"),
        Start: Color.FromHex("#FFF8EC"),
        Surface: Color.FromHex("#E0A866"),
        SurfaceDeep: Color.FromHex("#D4A373"),
        Fog: Color.FromHex("#F3E6D0"),
        Sky: Color.FromHex("#8A7A62"),
        Equator: Color.FromHex("#7E6A4C"),
        Ground: Color.FromHex("#5A4330"),
        Sun: Color.FromHex("#FFE9C7"),
        SunIntensity: 0.8f,
        PropA: Color.FromHex("#5A9E5A"),
        PropB: Color.FromHex("#C08552"),
        PropC: Color.FromHex("#E9C46A"),
        Zenith: Color.FromHex("#7FB2DA"),
        Floor: new("Sand", 0.5f, 0.1f),
        SunAngles: new Vector3(42f, -20f, 0f),
        Grade: new(Saturation: 4f, Contrast: 8f, Tint: Color.FromHex("#FFF3E6"), Vignette: 0.25f, BloomIntensity: 0.15f, BloomThreshold: 0.95f));

    /// <summary>
    /// Any value without a case, Monsoon included, gets the Monsoon style, so this never throws or
    /// returns null.
    /// </summary>
    public static WorldStyle For(World world) => world switch
    {
        World.Ice => Ice,
        World.Lava => Lava,
        World.Desert => Desert,
        _ => Monsoon,
    };

    /// <summary>
    /// The order must match the World numbers, because WorldTemplates builds its list from this one
    /// and indexes it with (int)world: Lava is 2 and stands at index 2. It must also stay below the
    /// four styles: static initialisers run from top to bottom, and placed above them it would
    /// capture nulls.
    /// </summary>
    public static IReadOnlyList<WorldStyle> All { get; } = new[] { Monsoon, Ice, Lava, Desert };
}
