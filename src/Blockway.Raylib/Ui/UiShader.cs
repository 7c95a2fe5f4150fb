/*
 * Holds the GLSL sources and the mode numbers that tell the fragment stage how to read a quad. The
 * vertex stage places the quad and passes its values on; the fragment stage picks a branch by
 * mode, and for shapes computes a signed distance in pixels, negative inside, that shade turns
 * into coverage. UiPainter packs params, uv and local to suit each mode, so a change of layout
 * must be made on both sides. The GLSL compares against literal numbers, so these constants must
 * change together with it.
 */
namespace Blockway.Raylib.Ui;

/// <summary>
/// One shader for the whole interface: antialiased shapes from signed distances (rounded boxes,
/// circles, segments, triangles, rings, stars), pictures, and signed-distance text with outlines.
/// </summary>
internal static class UiShader
{
    /// <summary>
    /// params holds half size in xy, corner radius in z and outline width in w; local is measured
    /// from the centre.
    /// </summary>
    public const int ModeBox = 0;
    public const int ModeSegment = 1;
    /// <summary>
    /// params holds the second and third corners relative to the first, and uv.x the rounding.
    /// </summary>
    public const int ModeTriangle = 2;
    public const int ModeRing = 3;
    /// <summary>
    /// The sampled texel is multiplied by the colour; no edge distance is involved, so local and
    /// params go unread.
    /// </summary>
    public const int ModeImage = 4;
    public const int ModeText = 5;
    /// <summary>
    /// Handled by the final else, so a number without a branch of its own would also be drawn as a
    /// star.
    /// </summary>
    public const int ModeStar = 6;
    /// <summary>
    /// Tested first and returned as plain colour, which spares the large inside of a box the
    /// distance work.
    /// </summary>
    public const int ModeFlat = 7;

    /// <summary>
    /// Positions arrive in pixels from the top left and y is negated for OpenGL: on a 1280x720
    /// screen (0, 0) becomes (-1, 1) and (640, 360) the middle. The mode comes as a float, so 0.5
    /// is added before truncation to absorb small errors, and it is passed flat because an integer
    /// cannot be interpolated.
    /// </summary>
    public const string Vertex = """
        #version 330
        layout(location = 0) in vec2 inPosition;
        layout(location = 1) in vec2 inLocal;
        layout(location = 2) in vec2 inUv;
        layout(location = 3) in vec4 inParams;
        layout(location = 4) in vec4 inColor;
        layout(location = 5) in vec4 inColor2;
        layout(location = 6) in float inMode;
        uniform vec2 screenSize;
        out vec2 local;
        out vec2 uv;
        out vec4 params;
        out vec4 color;
        out vec4 color2;
        flat out int mode;
        void main()
        {
            local = inLocal;
            uv = inUv;
            params = inParams;
            color = inColor;
            color2 = inColor2;
            mode = int(inMode + 0.5);
            vec2 ndc = inPosition / screenSize * 2.0 - 1.0;
            gl_Position = vec4(ndc.x, -ndc.y, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// shade fades over one pixel: distance -0.5 is fully covered, 0 half, 0.5 empty, which holds
    /// only while local is in pixels. An outline lies inside the edge: at width 2, distance -1
    /// shows color2 and -3 shows color. The ring wraps its angle difference into half a turn either
    /// way, so a gap across the atan seam stays whole. The star negates y because sdStar5 points
    /// towards positive y. For text, a sample of 0.6 with a range of 4 gives distance 0.4 and fill
    /// 0.9, before any extra weight.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 local;
        in vec2 uv;
        in vec4 params;
        in vec4 color;
        in vec4 color2;
        flat in int mode;
        uniform sampler2D tex;
        out vec4 finalColor;

        float sdBox(vec2 p, vec2 b, float r)
        {
            vec2 q = abs(p) - b + vec2(r);
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        float sdSegment(vec2 p, vec2 a, vec2 b)
        {
            vec2 pa = p - a;
            vec2 ba = b - a;
            float h = clamp(dot(pa, ba) / max(dot(ba, ba), 1e-6), 0.0, 1.0);
            return length(pa - ba * h);
        }

        float sdTriangle(vec2 p, vec2 p0, vec2 p1, vec2 p2)
        {
            vec2 e0 = p1 - p0, e1 = p2 - p1, e2 = p0 - p2;
            vec2 v0 = p - p0, v1 = p - p1, v2 = p - p2;
            vec2 pq0 = v0 - e0 * clamp(dot(v0, e0) / dot(e0, e0), 0.0, 1.0);
            vec2 pq1 = v1 - e1 * clamp(dot(v1, e1) / dot(e1, e1), 0.0, 1.0);
            vec2 pq2 = v2 - e2 * clamp(dot(v2, e2) / dot(e2, e2), 0.0, 1.0);
            float s = sign(e0.x * e2.y - e0.y * e2.x);
            vec2 d = min(min(vec2(dot(pq0, pq0), s * (v0.x * e0.y - v0.y * e0.x)),
                             vec2(dot(pq1, pq1), s * (v1.x * e1.y - v1.y * e1.x))),
                             vec2(dot(pq2, pq2), s * (v2.x * e2.y - v2.y * e2.x)));
            return -sqrt(d.x) * sign(d.y);
        }

        float sdStar5(vec2 p, float r, float rf)
        {
            const vec2 k1 = vec2(0.809016994375, -0.587785252292);
            const vec2 k2 = vec2(-k1.x, k1.y);
            p.x = abs(p.x);
            p -= 2.0 * max(dot(k1, p), 0.0) * k1;
            p -= 2.0 * max(dot(k2, p), 0.0) * k2;
            p.x = abs(p.x);
            p.y -= r;
            vec2 ba = rf * vec2(-k1.y, k1.x) - vec2(0, 1);
            float h = clamp(dot(p, ba) / dot(ba, ba), 0.0, r);
            return length(p - ba * h) * sign(p.y * ba.x - p.x * ba.y);
        }

        vec4 shade(float d, float outline)
        {
            float cover = clamp(0.5 - d, 0.0, 1.0);
            if (outline > 0.0)
            {
                float inner = clamp(0.5 - (d + outline), 0.0, 1.0);
                vec4 c = mix(color2, color, inner);
                return vec4(c.rgb, c.a * cover);
            }

            return vec4(color.rgb, color.a * cover);
        }

        void main()
        {
            if (mode == 7)
            {
                finalColor = color;
                return;
            }

            vec4 c;
            if (mode == 0)
            {
                c = shade(sdBox(local, params.xy, params.z), params.w);
            }
            else if (mode == 1)
            {
                c = shade(sdSegment(local, params.xy, params.zw) - uv.x, 0.0);
            }
            else if (mode == 2)
            {
                c = shade(sdTriangle(local, vec2(0.0), params.xy, params.zw) - uv.x, 0.0);
            }
            else if (mode == 3)
            {
                // A ring of radius params.x, half thickness params.y, open over params.w radians around params.z.
                float a = atan(local.y, local.x);
                float off = abs(mod(a - params.z + 3.14159265, 6.28318531) - 3.14159265);
                float d = abs(length(local) - params.x) - params.y;
                if (off < params.w)
                {
                    vec2 e1 = params.x * vec2(cos(params.z + params.w), sin(params.z + params.w));
                    vec2 e2 = params.x * vec2(cos(params.z - params.w), sin(params.z - params.w));
                    d = min(length(local - e1), length(local - e2)) - params.y;
                }

                c = shade(d, 0.0);
            }
            else if (mode == 4)
            {
                c = texture(tex, uv) * color;
            }
            else if (mode == 5)
            {
                // Signed distance in screen pixels: params.x px per field unit, y outline, z extra weight.
                float dist = (texture(tex, uv).r - 0.5) * params.x + params.z;
                float fill = clamp(dist + 0.5, 0.0, 1.0);
                if (params.y > 0.0)
                {
                    float outer = clamp(dist + params.y + 0.5, 0.0, 1.0);
                    c = vec4(mix(color2.rgb, color.rgb, fill), mix(color2.a * outer, color.a, fill));
                }
                else
                {
                    c = vec4(color.rgb, color.a * fill);
                }
            }
            else
            {
                c = shade(sdStar5(vec2(local.x, -local.y), params.x, params.y), 0.0);
            }

            if (c.a <= 0.002) discard;
            finalColor = c;
        }
        """;
}
