/*
 * Chooses, compiles and fills the shader program for lit surfaces. BeginFrame reads the snapshot's
 * lights into fixed arrays, works out one exposure factor and picks the fog mode; Bind then uses
 * that state for each program it sets up, so BeginFrame has to run first and with the same
 * snapshot. Variant caches programs by everything that changes their source, and LitVariables
 * keeps each program's uniform locations beside it.
 */
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Raylib.Rendering;

/// <summary>
/// The lit programs, one per surface kind and light setup, compiled on first use; and the frame's
/// lights, gathered once and set on whichever program the opaque and transparent passes bind.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    /// <summary>
    /// The light counts are part of the key, so a frame with a new number of lights can compile
    /// another program.
    /// </summary>
    private readonly Dictionary<(SurfaceKind Kind, int Dirs, int Points, FogShading Fog, bool Shadows, bool Graded), LitVariables> _variants = new();
    private readonly Vector3[] _dirDirections = new Vector3[ShaderSources.MaxDirectionalLights];
    private readonly Vector3[] _dirColors = new Vector3[ShaderSources.MaxDirectionalLights];
    private readonly Vector3[] _pointPositions = new Vector3[ShaderSources.MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[ShaderSources.MaxPointLights];
    private readonly float[] _pointRanges = new float[ShaderSources.MaxPointLights];
    private int _dirs;
    private int _points;
    private float _exposure = 1f;
    private FogShading _fog;
    private readonly SceneGrade _grade;

    public LitPrograms(SceneGrade grade)
    {
        _grade = grade;
        // The common variant up front: a failing driver shows at start-up, not mid-level.
        Variant(SurfaceKind.Matte, 1, 0, FogShading.ExponentialSquared, false, false);
    }

    /// <summary>Gathers the frame's lights and scales them so hot scenes do not wash out.</summary>
    public void BeginFrame(RenderSnapshot s)
    {
        // Only the counts are reset; older entries stay in the arrays, and Bind slices them off.
        _dirs = 0;
        _points = 0;
        foreach (ref readonly var light in s.Lights)
        {
            var c = Matrices.Rgb(light.Color) * light.Intensity;
            // Lights beyond an array's length are ignored, so snapshot order decides which ones
            // count.
            if (light.Type == LightType.Directional && _dirs < _dirDirections.Length)
            {
                // A zero direction cannot be normalised without giving NaN, so it becomes straight
                // down.
                _dirDirections[_dirs] = light.Direction.LengthSquared() > 0f ? Vector3.Normalize(light.Direction) : -Vector3.UnitY;
                _dirColors[_dirs++] = c;
            }
            else if (light.Type == LightType.Point && _points < _pointPositions.Length)
            {
                _pointPositions[_points] = light.Position;
                _pointColors[_points] = c;
                _pointRanges[_points++] = light.Range;
            }
        }

        // Scenes lit "hot" (bright ambient plus a strong sun) would wash out to white: scale all the
        // light so an upward face of a white surface lands near full brightness.
        _exposure = Exposure(s, _dirs > 0 ? _dirDirections[0] : -Vector3.UnitY, _dirs > 0 ? _dirColors[0] : Vector3.Zero);
        if (_exposure < 1f)
        {
            // Direct light is scaled once here, after the exposure was worked out from the
            // unscaled colours. Ambient colours are read from the snapshot, so Bind scales those.
            for (var i = 0; i < _dirs; i++)
            {
                _dirColors[i] *= _exposure;
            }

            for (var i = 0; i < _points; i++)
            {
                _pointColors[i] *= _exposure;
            }
        }

        _fog = FogShadings.Of(s);
    }

    /// <summary>Binds the program for a kind and sets the frame's values on it.</summary>
    public void Bind(RenderSnapshot s, SurfaceKind kind, Matrix4x4 viewProj, ShadowPass? shadow, bool blended)
    {
        // Unlit surfaces take the variant without shadows even when a shadow map is passed in.
        var shadows = shadow is not null && kind != SurfaceKind.Unlit;
        var v = Variant(kind, _dirs, _points, _fog, shadows, _grade.Active);
        v.Program.Bind();
        GlProgram.SetMatrix(v.ViewProj, viewProj);
        GlProgram.Set(v.ViewPos, s.CameraPosition);
        GlProgram.Set(v.AmbientSky, Matrices.Rgb(s.AmbientSkyColor) * _exposure);
        GlProgram.Set(v.AmbientEquator, Matrices.Rgb(s.AmbientEquatorColor) * _exposure);
        GlProgram.Set(v.AmbientGround, Matrices.Rgb(s.AmbientGroundColor) * _exposure);
        // With no lights of a type the slice is empty and the setter skips it.
        GlProgram.Set(v.DirDirection, _dirDirections.AsSpan(0, _dirs));
        GlProgram.Set(v.DirColor, _dirColors.AsSpan(0, _dirs));
        GlProgram.Set(v.PointPosition, _pointPositions.AsSpan(0, _points));
        GlProgram.Set(v.PointColor, _pointColors.AsSpan(0, _points));
        GlProgram.Set(v.PointRange, _pointRanges.AsSpan(0, _points));
        GlProgram.Set(v.FogParams, new Vector3(s.FogStartDistance, s.FogEndDistance, s.FogDensity));
        GlProgram.Set(v.FogColor, Matrices.Rgb(s.FogColor));
        // Without bloom the threshold is set to a million, far above ordinary brightness.
        GlProgram.Set(v.BloomThreshold, s.HasPostProcess && s.BloomIntensity > 0f ? s.BloomThreshold : 1e6f);
        GlProgram.Set(v.Blended, blended ? 1 : 0);
        _grade.Apply(v.Grade);
        if (shadows)
        {
            GlProgram.SetMatrix(v.ShadowViewProj, shadow!.ViewProj);
            // The shadow map goes on unit 1, and unit 0 is made active again below so later
            // texture binds do not replace it.
            GlProgram.SetTexture(v.ShadowMap, 1, shadow.DepthTexture);
            // One texel in texture coordinates: a map 1024 wide gives 1/1024.
            GlProgram.Set(v.ShadowTexel, new Vector2(1f / shadow.Size, 1f / shadow.Size));
            Raylib_cs.Rlgl.ActiveTextureSlot(0);
        }
    }

    private static float Exposure(RenderSnapshot s, Vector3 sunDirection, Vector3 sunColor)
    {
        static float Luma(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
        // A sun straight down (Y = -1) gives 1, a level one about 0.17, and one shining upward at
        // Y = 0.2 or more gives 0.
        var up = Math.Clamp((-sunDirection.Y + 0.2f) / 1.2f, 0f, 1f);
        var key = Luma(Matrices.Rgb(s.AmbientSkyColor)) + Luma(sunColor) * up;
        // Sky and overhead sun each of luma 1 make a key of 2, so light is scaled by 0.6. Keys up
        // to 1.2 are left alone, so dim scenes are not brightened.
        return key > 1.2f ? 1.2f / key : 1f;
    }

    private LitVariables Variant(SurfaceKind kind, int dirs, int points, FogShading fog, bool shadows, bool graded)
    {
        var key = (kind, dirs, points, fog, shadows, graded);
        if (!_variants.TryGetValue(key, out var variant))
        {
            // Depth comparison is not in the key because it is fixed for the life of the process.
            var (vs, fs) = ShaderSources.Lit(kind, dirs, points, fog, shadows, GlExtras.HasDepthCompare, graded);
            variant = LitVariables.Of(GlProgram.Compile($"lit ({kind}, {dirs} suns, {points} lamps)", vs, fs));
            _variants.Add(key, variant);
        }

        return variant;
    }

    public void Dispose()
    {
        foreach (var v in _variants.Values)
        {
            v.Program.Dispose();
        }

        _variants.Clear();
    }

    /// <summary>
    /// Locations are looked up once per program, which spares Bind the lookups by name.
    /// </summary>
    private sealed record LitVariables(
        GlProgram Program, int ViewProj, int ShadowViewProj, int ViewPos, int AmbientSky, int AmbientEquator, int AmbientGround,
        int DirDirection, int DirColor, int PointPosition, int PointColor, int PointRange, int FogParams, int FogColor,
        int BloomThreshold, int Blended, int ShadowMap, int ShadowTexel, SceneGrade.Locations Grade)
    {
        /// <summary>
        /// The arguments are matched by position and nearly all are ints, so a swapped pair would
        /// still compile; keep this order in step with the record's parameters.
        /// </summary>
        public static LitVariables Of(GlProgram p) => new(
            p, p.Loc("viewProj"), p.Loc("shadowViewProj"), p.Loc("viewPos"), p.Loc("ambientSky"), p.Loc("ambientEquator"),
            p.Loc("ambientGround"), p.Loc("dirDirection"), p.Loc("dirColor"), p.Loc("pointPosition"), p.Loc("pointColor"),
            p.Loc("pointRange"), p.Loc("fogParams"), p.Loc("fogColor"), p.Loc("bloomThreshold"), p.Loc("blended"),
            p.Loc("shadowMap"), p.Loc("shadowTexel"), SceneGrade.Locations.Of(p));
    }
}
