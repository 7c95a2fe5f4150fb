namespace Blockway.Raylib.Rendering;

/// <summary>GLSL 330 sources of the renderer. Attribute locations are fixed so one vertex array fits every shader.</summary>
internal static class ShaderSources
{
    public const int MaxDirectionalLights = 4;
    public const int MaxPointLights = 8;

    // Locations 0, 2 and 3 are raylib's own for position, normal and colour; instances use 10 and up.
    // The lit shaders are compiled per light setup (DIR_COUNT, POINT_COUNT, FOG_MODE, SHADOWS):
    // straight-line code runs far faster than loops on software drivers.
    public const string LitVertex = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 10) in vec4 instRow0;
        layout(location = 11) in vec4 instRow1;
        layout(location = 12) in vec4 instRow2;
        layout(location = 13) in vec4 instRow3;
        layout(location = 14) in vec4 instColor;
        layout(location = 15) in vec4 instEmission;

        uniform mat4 viewProj;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        #if DIR_COUNT > 0
        uniform vec3 dirDirection[DIR_COUNT];
        uniform vec3 dirColor[DIR_COUNT];
        #endif
        #if POINT_COUNT > 0
        uniform vec3 pointPosition[POINT_COUNT];
        uniform vec3 pointColor[POINT_COUNT];
        uniform float pointRange[POINT_COUNT];
        #endif

        // Light is gathered per vertex and handed on already times the surface colour, in two parts:
        // what the sun's shadow dims and what it leaves alone. Each value handed on is interpolated
        // for every pixel, which software drivers pay for, so as few as the shading needs.
        out vec3 fragPos;
        out vec3 fragUnshadowed;
        out float fragAlpha;
        #if KIND != 2
        out vec3 fragShadowed;
        #endif
        #if KIND == 0
        uniform vec3 viewPos;
        #endif
        #if KIND == 1
        out vec3 fragNormal;
        flat out float fragSmoothness;
        #endif
        #if SHADOWS
        uniform mat4 shadowViewProj;
        // The sun's box is orthographic: no division, and the map's 0..1 range taken per vertex.
        out vec3 fragShadowPos;
        #endif

        void main()
        {
            mat4 model = mat4(instRow0, instRow1, instRow2, instRow3);
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 m = mat3(model);
            // For rotation times scale, m / scale^2 is the inverse transpose: normals stay true under stretching.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
            fragPos = world.xyz;
            vec4 base = vertexColor * instColor;
            fragAlpha = base.a;
        #if KIND == 1
            fragNormal = n;
            fragSmoothness = fract(instEmission.w);
        #endif

            vec3 light = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
            vec3 sun = vec3(0.0);
        #if DIR_COUNT > 0
            for (int i = 0; i < DIR_COUNT; i++)
            {
                // A little wrap keeps the shaded sides of the blocks from going flat.
                float diffuse = clamp((dot(n, -dirDirection[i]) + 0.2) * 0.8333, 0.0, 1.0);
                if (i == 0) sun = dirColor[0] * diffuse;
                else light += dirColor[i] * diffuse;
            }
        #endif
        #if POINT_COUNT > 0
            for (int i = 0; i < POINT_COUNT; i++)
            {
                vec3 d = pointPosition[i] - world.xyz;
                float len = length(d);
                float r = len / max(pointRange[i], 1e-3);
                float atten = clamp(1.0 - r * r, 0.0, 1.0);
                light += pointColor[i] * (max(dot(n, d / max(len, 1e-4)), 0.0) * atten * atten);
            }
        #endif
        #if KIND == 2
            fragUnshadowed = base.rgb + instEmission.rgb;
        #else
            fragUnshadowed = base.rgb * light + instEmission.rgb;
            fragShadowed = base.rgb * sun;
        #endif
        #if KIND == 0 && DIR_COUNT > 0
            // Matte surfaces take a soft highlight per vertex: it shows on the rounded edges.
            float smoothness = fract(instEmission.w);
            vec3 l = -dirDirection[0];
            vec3 h = normalize(l + normalize(viewPos - world.xyz));
            fragShadowed += dirColor[0] * (pow(max(dot(n, h), 0.0), exp2(8.0 * smoothness + 1.0)) * smoothness * smoothness * 0.8 * step(0.0, dot(n, l)));
        #endif
        #if SHADOWS
            fragShadowPos = (shadowViewProj * world).xyz * 0.5 + 0.5;
        #endif
            gl_Position = viewProj * world;
        }
        """;

    public const string LitFragment = """
        in vec3 fragPos;
        in vec3 fragUnshadowed;
        in float fragAlpha;
        #if KIND != 2
        in vec3 fragShadowed;
        #endif
        #if KIND == 1
        in vec3 fragNormal;
        flat in float fragSmoothness;
        #endif

        uniform vec3 viewPos;
        uniform vec3 fogParams;
        uniform vec3 fogColor;
        uniform float bloomThreshold;
        uniform int blended;
        #if DIR_COUNT > 0
        uniform vec3 dirDirection[DIR_COUNT];
        uniform vec3 dirColor[DIR_COUNT];
        #endif
        #if SHADOWS
        in vec3 fragShadowPos;
        #endif

        out vec4 finalColor;

        // Alpha of an opaque pixel carries how far it outshines the bloom threshold; blended
        // surfaces keep their opacity there (their blending leaves the target's alpha alone).
        vec4 finish(vec3 color)
        {
            float m = max(color.r, max(color.g, color.b));
            // Roll highlights off instead of clipping them flat: over-lit faces keep their hue.
            vec3 over = max(color - 0.8, 0.0);
            vec3 shaped = min(color, 0.8) + 0.2 * (1.0 - exp(-over * 5.0));
            return vec4(grade(shaped), blended == 1 ? fragAlpha : clamp((m - bloomThreshold) * 0.5, 0.0, 1.0));
        }

        #if SHADOWS && HW_PCF
        uniform sampler2DShadow shadowMap;
        #elif SHADOWS
        uniform sampler2D shadowMap;
        #endif
        #if SHADOWS
        uniform vec2 shadowTexel;
        #if HW_PCF
        // The sampler compares and filters four texels itself.
        float shadowTap(vec2 uv, float z) { return texture(shadowMap, vec3(uv, z)); }
        #else
        // Bilinear filtering of four depth comparisons: soft edges one texel wide.
        float shadowTap(vec2 uv, float z)
        {
            vec2 t = uv / shadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 b = (floor(t) + 0.5) * shadowTexel;
            float s00 = step(z, texture(shadowMap, b).r);
            float s10 = step(z, texture(shadowMap, b + vec2(shadowTexel.x, 0.0)).r);
            float s01 = step(z, texture(shadowMap, b + vec2(0.0, shadowTexel.y)).r);
            float s11 = step(z, texture(shadowMap, b + shadowTexel).r);
            return mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
        }
        #endif

        float shadowAt()
        {
            vec3 p = fragShadowPos;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float z = p.z - 0.002;
        #if HW_PCF
            // One filtered comparison: four texels weighed by the sampler, a soft edge a texel wide.
            float s = shadowTap(p.xy, z);
        #else
            // Four filtered taps half a texel apart: a tent two texels wide, so stair steps melt away.
            vec2 o = shadowTexel * 0.5;
            float s = 0.25 * (shadowTap(p.xy + vec2(-o.x, -o.y), z) + shadowTap(p.xy + vec2(o.x, -o.y), z)
                            + shadowTap(p.xy + vec2(-o.x, o.y), z) + shadowTap(p.xy + vec2(o.x, o.y), z));
        #endif
            // Shadows fade out towards the map's sides instead of ending on a hard line where the box does.
            vec2 e = min(p.xy, 1.0 - p.xy);
            return mix(1.0, s, clamp(min(e.x, e.y) * 10.0, 0.0, 1.0));
        }
        #endif

        void main()
        {
        #if KIND == 2
            vec3 color = fragUnshadowed;
        #else
        #if SHADOWS
            float shadow = mix(0.4, 1.0, shadowAt());
        #else
            float shadow = 1.0;
        #endif
            vec3 color = fragUnshadowed + fragShadowed * shadow;
        #if KIND == 1 && DIR_COUNT > 0
            // Glossy surfaces get the sun's highlight per pixel, so flat faces (water) still glint.
            float smoothness = fragSmoothness;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPos);
            vec3 l = -dirDirection[0];
            vec3 h = normalize(l + v);
            float specular = pow(max(dot(n, h), 0.0), exp2(10.0 * smoothness + 1.0)) * smoothness * smoothness * 0.6;
            color += dirColor[0] * (specular * shadow * step(0.0, dot(n, l)));
        #endif
        #endif
            // Fog per pixel: large faces such as the water span the whole fog range.
            float dist = length(viewPos - fragPos);
        #if FOG_MODE == 1
            color = mix(fogColor, color, clamp((fogParams.y - dist) / max(fogParams.y - fogParams.x, 1e-4), 0.0, 1.0));
        #elif FOG_MODE == 2
            color = mix(fogColor, color, exp(-fogParams.z * dist));
        #elif FOG_MODE == 3
            float k = fogParams.z * dist;
            color = mix(fogColor, color, exp(-k * k));
        #endif
            finalColor = finish(color);
        }
        """;

    /// <summary>The lit program's sources for one light setup and surface kind.</summary>
    public static (string Vertex, string Fragment) Lit(SurfaceKind kind, int dirs, int points, FogShading fog, bool shadows, bool hardwarePcf, bool graded = false)
    {
        if (kind == SurfaceKind.Unlit)
        {
            dirs = 0;
            points = 0;
            shadows = false;
        }

        var header = $"#version 330\n#define KIND {(int)kind}\n#define DIR_COUNT {dirs}\n#define POINT_COUNT {points}\n#define FOG_MODE {(int)fog}\n#define SHADOWS {(shadows ? 1 : 0)}\n#define HW_PCF {(hardwarePcf ? 1 : 0)}\n";
        return (header + LitVertex, header + $"#define GRADED {(graded ? 1 : 0)}\n" + GradeFunctions + LitFragment);
    }

    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 10) in vec4 instRow0;
        layout(location = 11) in vec4 instRow1;
        layout(location = 12) in vec4 instRow2;
        layout(location = 13) in vec4 instRow3;
        uniform mat4 viewProj;
        void main()
        {
            mat4 model = mat4(instRow0, instRow1, instRow2, instRow3);
            gl_Position = viewProj * (model * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    /// <summary>A triangle that covers the screen; the fragment stage gets the screen position in 0..1.</summary>
    public const string FullscreenVertex = """
        #version 330
        layout(location = 0) in vec2 vertexPosition;
        out vec2 uv;
        void main()
        {
            uv = vertexPosition * 0.5 + 0.5;
            gl_Position = vec4(vertexPosition, 0.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec4 farPoint;
        uniform vec3 viewPos;
        uniform vec3 horizonColor;
        uniform vec3 zenithColor;
        uniform vec3 groundColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec2 skyOffset;
        uniform float time;
        out vec4 finalColor;

        // A hash of plain multiplies and fractions: sines cost software drivers dearly, and the clouds take twelve a pixel.
        float hash(vec2 p)
        {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }
        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }

        void main()
        {
            vec3 dir = normalize(farPoint.xyz / farPoint.w - viewPos);
            float h = dir.y;
            vec3 color;
            if (h >= 0.0)
            {
                color = mix(horizonColor, zenithColor, pow(h, 0.55));
                // Soft clouds on a flat layer above, drifting with the camera.
                vec2 p = dir.xz / (h + 0.12) * 1.6 + skyOffset * 0.35 + vec2(time * 0.01, 0.0);
                float c = noise(p) * 0.6 + noise(p * 2.3 + 7.0) * 0.3 + noise(p * 5.1 + 3.0) * 0.1;
                c = smoothstep(0.55, 0.85, c) * smoothstep(0.0, 0.25, h);
                color = mix(color, mix(vec3(1.0), horizonColor, 0.25), c * 0.55);
            }
            else
            {
                color = mix(horizonColor, groundColor, smoothstep(0.0, 0.35, -h));
            }

            float glow = 0.0;
            float sunLen = length(sunDirection);
            if (sunLen > 0.0)
            {
                float s = max(dot(dir, sunDirection / sunLen), 0.0);
                // The sun's powers by repeated squaring: a dozen multiplies instead of four pow calls.
                float s2 = s * s;
                float s4 = s2 * s2;
                float s6 = s4 * s2;
                float s12 = s6 * s6;
                float s24 = s12 * s12;
                float s60 = s24 * s24 * s12;
                float s100 = s60 * s24 * s12 * s4;
                float s200 = s100 * s100;
                float s400 = s200 * s200;
                float disc = s400 * s400 * s100;
                color += sunColor * (disc * 3.0 + s60 * 0.35 + s6 * 0.12);
                glow = clamp(disc * 2.0 + s200 * 0.4, 0.0, 1.0);
            }

            // Alpha is the bloom mask: the sun glows.
            finalColor = vec4(color, glow);
        }
        """;

    /// <summary>
    /// The sky at the far plane, from its small picture: every term of it is smooth across the
    /// screen (the sun's disc too is a soft fall-off many pixels wide), so a filtered read of a
    /// picture a quarter the size keeps it, graded here per pixel.
    /// </summary>
    public const string SkyLayFragment = """
        #version 330
        uniform sampler2D sky;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(sky, gl_FragCoord.xy * texel);
            finalColor = vec4(grade(c.rgb), c.a);
        }
        """;

    /// <summary>
    /// The full-screen triangle at the far plane: it only lands where nothing was drawn. The far
    /// point under each pixel is linear across the screen before its division, so it is found per
    /// vertex and interpolated, not unprojected per pixel.
    /// </summary>
    public const string FarPlaneVertex = """
        #version 330
        layout(location = 0) in vec2 vertexPosition;
        uniform mat4 invViewProj;
        out vec4 farPoint;
        void main()
        {
            farPoint = invViewProj * vec4(vertexPosition, 1.0, 1.0);
            gl_Position = vec4(vertexPosition, 0.9999, 1.0);
        }
        """;

    public const string ParticleVertex = """
        #version 330
        layout(location = 0) in vec2 vertexPosition;
        layout(location = 10) in vec4 instPositionSize;
        layout(location = 11) in vec4 instColor;
        uniform mat4 viewProj;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec3 viewPos;
        out vec2 corner;
        out vec4 fragColor;
        out float fragDistance;
        void main()
        {
            vec3 center = instPositionSize.xyz;
            float size = instPositionSize.w * 0.5;
            vec3 world = center + (cameraRight * vertexPosition.x + cameraUp * vertexPosition.y) * size;
            corner = vertexPosition;
            fragColor = instColor;
            fragDistance = length(center - viewPos);
            gl_Position = viewProj * vec4(world, 1.0);
        }
        """;

    public const string ParticleFragment = """
        #version 330
        in vec2 corner;
        in vec4 fragColor;
        in float fragDistance;
        uniform int fogMode;
        uniform vec3 fogParams;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            float r = length(corner);
            float a = fragColor.a * (1.0 - smoothstep(0.55, 1.0, r));
            if (a <= 0.003) discard;
            float f = 1.0;
            if (fogMode == 1) f = clamp((fogParams.y - fragDistance) / max(fogParams.y - fogParams.x, 1e-4), 0.0, 1.0);
            else if (fogMode == 2) f = exp(-fogParams.z * fragDistance);
            else if (fogMode == 3) { float k = fogParams.z * fragDistance; f = exp(-k * k); }
            // A brighter core makes the discs read as glowing specks rather than flat dots.
            vec3 c = fragColor.rgb * (1.0 + 0.35 * (1.0 - smoothstep(0.0, 0.5, r)));
            finalColor = vec4(grade(mix(fogColor, c, f)), a);
        }
        """;

    /// <summary>Quarter-size copy of what outshines the threshold: colour weighted by the alpha the surfaces wrote.</summary>
    public const string BrightFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D source;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec4 a = texture(source, uv + texel * vec2(-1.0, -1.0));
            vec4 b = texture(source, uv + texel * vec2(1.0, -1.0));
            vec4 c = texture(source, uv + texel * vec2(-1.0, 1.0));
            vec4 d = texture(source, uv + texel * vec2(1.0, 1.0));
            vec3 glow = a.rgb * a.a + b.rgb * b.a + c.rgb * c.a + d.rgb * d.a;
            // Alpha keeps the mask's mean, so the glow of a graded scene can take the grade's offset back out.
            finalColor = vec4(glow * 0.5, (a.a + b.a + c.a + d.a) * 0.25);
        }
        """;

    /// <summary>
    /// The same from a picture already a quarter the size, each texel the mean of the four middle
    /// ones of the sixteen it stands for: one read, weighted as the four full-size reads are.
    /// </summary>
    public const string BrightQuarterFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D source;
        out vec4 finalColor;
        void main()
        {
            vec4 a = texelFetch(source, ivec2(gl_FragCoord.xy), 0);
            finalColor = vec4(a.rgb * a.a * 2.0, a.a);
        }
        """;

    /// <summary>
    /// A gaussian along one direction: five bilinear reads, three quarter-size texels apart. Two
    /// passes give the same blur as five by five reads at a fraction of them.
    /// </summary>
    public const string BlurFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D source;
        uniform vec2 direction;
        out vec4 finalColor;
        void main()
        {
            // Binomial weights 1 4 6 4 1; direction holds one source texel along the blur.
            vec2 o = direction * 3.0;
            finalColor = (texture(source, uv - 2.0 * o) + texture(source, uv + 2.0 * o)) * 0.0625
                   + (texture(source, uv - o) + texture(source, uv + o)) * 0.25
                   + texture(source, uv) * 0.375;
        }
        """;

    /// <summary>
    /// The last pass, compiled per tile kind: GLOW adds the bloom, INTERFACE lays the kept interface
    /// over, EDGE darkens towards the corners (tiles nearer the middle than the vignette's reach
    /// skip it), FETCH reads a scene the size of the window texel for texel. Software drivers pay for every
    /// texture read, so tiles without glow or interface skip those reads. GRADED copies a scene its
    /// own passes graded already (see <see cref="GradeFunctions"/>): no grade, vignette or dither left to do.
    /// </summary>
    public const string PostFragment = """
        in vec2 uv;
        uniform sampler2D scene;
        uniform sampler2D bloom;
        uniform float bloomIntensity;
        uniform float saturation;
        uniform float contrast;
        uniform vec3 tint;
        uniform float vignette;
        uniform float aspect;
        uniform sampler2D interfacePicture;
        uniform float glowOffset;
        out vec4 finalColor;
        void main()
        {
        #if GRADED
            // The scene's passes graded it already: copied texel for texel, glow added, the interface laid over.
            vec3 c = texelFetch(scene, ivec2(gl_FragCoord.xy), 0).rgb;
        #if GLOW
            vec4 g = texture(bloom, uv);
            c = min(c + max(g.rgb + glowOffset * g.a, 0.0) * bloomIntensity, 1.0);
        #endif
        #if INTERFACE
            vec4 ui = texelFetch(interfacePicture, ivec2(gl_FragCoord.xy), 0);
            c = c * (1.0 - ui.a) + ui.rgb;
        #endif
            finalColor = vec4(c, 1.0);
        #else
        #if FETCH
            vec3 c = texelFetch(scene, ivec2(gl_FragCoord.xy), 0).rgb;
        #else
            vec3 c = texture(scene, uv).rgb;
        #endif
        #if GLOW
            c += texture(bloom, uv).rgb * bloomIntensity;
        #endif
            c *= tint;
            float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = max(mix(vec3(l), c, 1.0 + saturation), 0.0);
            c = (c - 0.5) * (1.0 + contrast) + 0.5;
        #if EDGE
            vec2 d = (uv - 0.5) * vec2(min(aspect, 1.0), min(1.0 / aspect, 1.0)) * 1.6;
            c *= mix(1.0, 1.0 - smoothstep(VIGNETTE_START, 1.1, dot(d, d)), vignette);
        #endif

            // A hair of noise hides banding in the smooth sky.
            float n = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            c += (n - 0.5) / 255.0;
            c = clamp(c, 0.0, 1.0);
        #if INTERFACE
            // Premultiplied: colour already weighted by coverage.
            vec4 ui = texelFetch(interfacePicture, ivec2(gl_FragCoord.xy), 0);
            c = c * (1.0 - ui.a) + ui.rgb;
        #endif
            finalColor = vec4(c, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// What is laid onto a scene drawn and graded straight in the window, blended there and only in
    /// the tiles that need it: GLOW the bloom, added, with the grade's constant offset its mask
    /// carries taken back out; otherwise the kept interface picture, premultiplied.
    /// </summary>
    public const string LayFragment = """
        in vec2 uv;
        uniform sampler2D bloom;
        uniform float bloomIntensity;
        uniform float glowOffset;
        uniform sampler2D interfacePicture;
        out vec4 finalColor;
        void main()
        {
        #if GLOW
            vec4 g = texture(bloom, uv);
            finalColor = vec4(max(g.rgb + glowOffset * g.a, 0.0) * bloomIntensity, 1.0);
        #else
            finalColor = texelFetch(interfacePicture, ivec2(gl_FragCoord.xy), 0);
        #endif
        }
        """;

    public static string Lay(bool glow) => $"#version 330\n#define GLOW {(glow ? 1 : 0)}\n" + LayFragment;

    /// <summary>
    /// The grade and dither the post pass would work out, done by the passes that write the scene
    /// instead, so the last pass only copies it: clamped first, as an 8-bit picture would hold the colour; with neutral values it
    /// passes colours through (see <see cref="SceneGrade"/>).
    /// </summary>
    public static string GradeFunctions => $$"""
        #ifndef GRADED
        #define GRADED 1
        #endif
        #if GRADED
        uniform vec3 gradeTint;
        uniform vec4 gradeParams; // saturation, contrast, vignette, dither
        uniform vec4 gradeFrame; // one pixel in 0..1, the vignette's scale
        vec3 grade(vec3 c)
        {
            c = clamp(c, 0.0, 1.0) * gradeTint;
            float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = max(mix(vec3(l), c, 1.0 + gradeParams.x), 0.0);
            c = (c - 0.5) * (1.0 + gradeParams.y) + 0.5;
            vec2 d = (gl_FragCoord.xy * gradeFrame.xy - 0.5) * gradeFrame.zw;
            c *= mix(1.0, 1.0 - smoothstep({{VignetteStart.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, 1.1, dot(d, d)), gradeParams.z);
            float n = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            return c + (n - 0.5) * (gradeParams.w / 255.0);
        }
        #else
        // Graded by the last pass: nothing to do here, and nothing to pay for on every fragment.
        vec3 grade(vec3 c) { return c; }
        #endif

        """;

    /// <summary>A fragment program with <see cref="GradeFunctions"/> after its version line, grading or passing colours through.</summary>
    public static string Graded(string fragment, bool graded = true)
    {
        var line = fragment.IndexOf('\n') + 1;
        return fragment[..line] + $"#define GRADED {(graded ? 1 : 0)}\n" + GradeFunctions + fragment[line..];
    }

    /// <summary>Where the vignette starts, in squared distance from the middle (see <see cref="PostFragment"/>).</summary>
    public const float VignetteStart = 0.35f;

    public static string Post(bool glow, bool ui, bool edge, bool fetch, bool graded = false) =>
        $"#version 330\n#define GRADED {(graded ? 1 : 0)}\n#define GLOW {(glow ? 1 : 0)}\n#define INTERFACE {(ui ? 1 : 0)}\n#define EDGE {(edge ? 1 : 0)}\n#define FETCH {(fetch ? 1 : 0)}\n#define VIGNETTE_START {VignetteStart.ToString(System.Globalization.CultureInfo.InvariantCulture)}\n" + PostFragment;
}
