using Blockway.Engine;
using static Blockway.Game.Palette;

namespace Blockway.Game;

/// <summary>
/// The video tutorial's clips, one per skill, drawn in code: the path seen from above with the
/// runner walking up it, one block out of line, and a hand that shows the move that fixes it on the
/// controls the game draws (the lane controls in the bottom corners, swipes over the middle).
/// Each loops, fading through white at its seam.
/// </summary>
internal static class TutorialClips
{
    public const int Width = 480;
    public const int Height = 360;

    /// <summary>In the order the video tutorial picks them by index.</summary>
    public static IReadOnlyList<VideoClip> All { get; } = new[]
    {
        new VideoClip("LaneMoves", Width, Height, 3.6f, LaneMoves),
        new VideoClip("Hold", Width, Height, 3.6f, Hold),
        new VideoClip("Drop", Width, Height, 3.4f, Drop),
        new VideoClip("DropAndSlide", Width, Height, 4.2f, DropAndSlide),
        new VideoClip("Jump", Width, Height, 3.4f, Jump),
        new VideoClip("Join", Width, Height, 3.6f, Join),
    };

    private static readonly Color Wave = Color.FromHex("#B5E4F9");
    private static readonly Color Top = Palette.White;
    private static readonly Color Side = Color.FromHex("#B9C6D3");
    private static readonly Color Unaligned = Palette.Primary;
    private static readonly Color UnalignedSide = Color.FromHex("#C4532A");
    private static readonly Color Shadow = new(0.05f, 0.12f, 0.25f, 0.28f);
    private static readonly Color Sleeve = Palette.Secondary;
    private static readonly Color Pad = Palette.Gold;
    private static readonly Color ControlFace = new(1f, 1f, 1f, 0.35f);
    private static readonly Color ControlPressed = new(1f, 1f, 1f, 0.8f);

    private const float PathX = 240f;
    private const float Block = 46f;
    private const float Pitch = 52f;

    /// <summary>The row the taught block stands in (rows count up the path from the bottom).</summary>
    private const int TaughtRow = 3;

    private const float LeftControlX = 64f;
    private const float RightControlX = 416f;
    private const float ControlY = 303f;

    private static float RowY(int row) => 334f - Pitch * row;

    // --- The six clips -------------------------------------------------------------------------

    private static void LaneMoves(IVideoCanvas c, float t)
    {
        const float length = 3.6f;
        var slide = Ease(t, 0.95f, 1.3f);
        Ground(c, t);
        Path(c, skipRow: TaughtRow);
        BlockAt(c, PathX - Pitch * (1f - slide), RowY(TaughtRow), slide >= 1f);
        RunnerOnPath(c, t, length);
        var press = Window(t, 0.8f, 1.0f);
        Controls(c, left: false, right: press);
        HandTo(c, t, RightControlX, ControlY, arriveFrom: 0.2f, arriveBy: 0.7f, leaveAt: 1.5f, press);
        Ripple(c, RightControlX, ControlY, t, 0.8f);
        Caption(c, "TAP RIGHT OR PRESS {RightLast}");
        Seam(c, t, length);
    }

    private static void Hold(IVideoCanvas c, float t)
    {
        const float length = 3.6f;
        var drift = Ease(t, 0.1f, 0.9f) * (1f - Ease(t, 1.1f, 1.6f));
        Ground(c, t);
        Path(c, skipRow: TaughtRow);
        BlockAt(c, PathX + Pitch * 0.9f * drift, RowY(TaughtRow), drift < 0.02f && t > 1.2f);
        RunnerOnPath(c, t, length);
        var held = t is > 0.9f and < 2.7f;
        Controls(c, left: false, right: held);
        HandTo(c, t, RightControlX, ControlY, arriveFrom: 0.3f, arriveBy: 0.85f, leaveAt: 2.8f, held);
        if (held)
        {
            // The ring closes in while the finger stays down.
            var p = Ease(t, 0.9f, 1.6f);
            c.StrokeCircle(RightControlX, ControlY, 44f - 18f * p, 5f, new Color(1f, 1f, 1f, 0.9f));
        }

        Caption(c, "HOLD RIGHT OR {RightLast} TO PULL");
        Seam(c, t, length);
    }

    private static void Drop(IVideoCanvas c, float t)
    {
        const float length = 3.4f;
        var drop = Ease(t, 0.85f, 1.05f);
        Ground(c, t);
        Path(c, skipRow: TaughtRow);
        BlockAt(c, PathX, RowY(TaughtRow), drop >= 1f, lift: 1f - drop + Bounce(t, 1.05f));
        RunnerOnPath(c, t, length);
        Controls(c, left: false, right: false);
        Swipe(c, t, 372f, 110f, 240f, 0.2f, 0.45f, 0.85f);
        Caption(c, "SWIPE DOWN OR PRESS {DropLast}");
        Seam(c, t, length);
    }

    private static void DropAndSlide(IVideoCanvas c, float t)
    {
        const float length = 4.2f;
        var drop = Ease(t, 0.75f, 0.95f);
        var slide = Ease(t, 1.75f, 2.1f);
        Ground(c, t);
        Path(c, skipRow: TaughtRow);
        BlockAt(c, PathX - Pitch * (1f - slide), RowY(TaughtRow), slide >= 1f, lift: 1f - drop + Bounce(t, 0.95f));
        RunnerOnPath(c, t, length);
        var press = Window(t, 1.6f, 1.8f);
        Controls(c, left: false, right: press);
        if (t < 1.05f)
        {
            Swipe(c, t, 372f, 110f, 240f, 0.1f, 0.35f, 0.75f);
        }
        else
        {
            HandTo(c, t, RightControlX, ControlY, arriveFrom: 1.05f, arriveBy: 1.5f, leaveAt: 2.3f, press);
            Ripple(c, RightControlX, ControlY, t, 1.6f);
        }

        Caption(c, "DROP ({DropLast}), THEN RIGHT ({RightLast})");
        Seam(c, t, length);
    }

    private static void Jump(IVideoCanvas c, float t)
    {
        const float length = 3.4f;
        const int gapRow = 2;
        Ground(c, t);
        Path(c, skipRow: gapRow);
        var pad = RowY(gapRow - 1);
        var glow = 0.6f + 0.4f * MathF.Sin(t * 9f);
        c.FillRoundedRect(PathX - 16f, pad - 16f, 32f, 32f, 8f, Pad.WithAlpha(glow));
        var air = Arc(t, 1.05f, 1.85f);
        Runner(c, PathX, RunnerY(t, length), air);
        Controls(c, left: false, right: false);
        Swipe(c, t, 372f, 250f, 120f, 0.45f, 0.75f, 1.05f);
        Caption(c, "SWIPE UP OR PRESS {JumpLast}");
        Seam(c, t, length);
    }

    private static void Join(IVideoCanvas c, float t)
    {
        const float length = 3.6f;
        var close = Ease(t, 0.95f, 1.3f);
        Ground(c, t);
        Path(c, skipRow: TaughtRow);
        var y = RowY(TaughtRow);
        if (close >= 1f)
        {
            BlockAt(c, PathX, y, aligned: true);
        }
        else
        {
            var apart = Pitch * 0.6f * (1f - close);
            HalfBlock(c, PathX - Block / 4f - apart, y);
            HalfBlock(c, PathX + Block / 4f + apart, y);
        }

        RunnerOnPath(c, t, length);
        var press = Window(t, 0.8f, 1.0f);
        Controls(c, left: press, right: press);
        HandTo(c, t, LeftControlX, ControlY, arriveFrom: 0.2f, arriveBy: 0.7f, leaveAt: 1.5f, press);
        HandTo(c, t, RightControlX, ControlY, arriveFrom: 0.2f, arriveBy: 0.7f, leaveAt: 1.5f, press);
        Ripple(c, LeftControlX, ControlY, t, 0.8f);
        Ripple(c, RightControlX, ControlY, t, 0.8f);
        Caption(c, "TAP BOTH SIDES OR {LeftLast} + {RightLast}");
        Seam(c, t, length);
    }

    // --- Pieces of the picture -----------------------------------------------------------------

    private static void Ground(IVideoCanvas c, float t)
    {
        c.Clear(Water);
        for (var i = 0; i < 7; i++)
        {
            var y = (i * 58f + t * 18f) % (Height + 20f) - 10f;
            var x = i % 2 == 0 ? 40f : 300f;
            c.FillRoundedRect(x, y, 120f, 6f, 3f, Wave);
        }
    }

    /// <summary>The straight path in line, one row left out for the taught block (or the gap).</summary>
    private static void Path(IVideoCanvas c, int skipRow)
    {
        for (var row = 0; row < 6; row++)
        {
            if (row != skipRow)
            {
                BlockAt(c, PathX, RowY(row), aligned: true);
            }
        }
    }

    /// <summary>A block seen from above, its front face showing; a lifted one hovers over its shadow.</summary>
    private static void BlockAt(IVideoCanvas c, float x, float y, bool aligned, float lift = 0f)
    {
        var half = Block / 2f;
        if (lift > 0f)
        {
            c.FillRoundedRect(x - half, y - half, Block, Block, 8f, Shadow);
        }

        var grow = 1f + 0.18f * lift;
        var s = Block * grow;
        var top = y - s / 2f - 26f * lift;
        c.FillRoundedRect(x - s / 2f, top + 6f, s, s, 8f, aligned ? Side : UnalignedSide);
        c.FillRoundedRect(x - s / 2f, top, s, s, 8f, aligned ? Top : Unaligned);
    }

    private static void HalfBlock(IVideoCanvas c, float x, float y)
    {
        var w = Block / 2f - 2f;
        c.FillRoundedRect(x - w / 2f, y - Block / 2f + 6f, w, Block, 6f, UnalignedSide);
        c.FillRoundedRect(x - w / 2f, y - Block / 2f, w, Block, 6f, Unaligned);
    }

    private static float RunnerY(float t, float length) => 368f - 320f * (t / length);

    private static void RunnerOnPath(IVideoCanvas c, float t, float length) => Runner(c, PathX, RunnerY(t, length), 0f);

    /// <summary>The runner from above: cap, head and shirt; in the air it is drawn nearer, over its shadow.</summary>
    private static void Runner(IVideoCanvas c, float x, float y, float air)
    {
        var s = 1f + 0.35f * air;
        c.FillCircle(x + 8f * air, y + 10f * air + 4f, 13f, Shadow);
        var lift = 22f * air;
        c.FillRoundedRect(x - 13f * s, y - 6f * s - lift, 26f * s, 22f * s, 9f * s, Color.FromHex("#F7C948"));
        c.FillCircle(x, y - 12f * s - lift, 10f * s, Skin);
        c.FillCircle(x, y - 15f * s - lift, 8f * s, Color.FromHex("#E63946"));
    }

    private static void Controls(IVideoCanvas c, bool left, bool right)
    {
        Control(c, LeftControlX, left, pointsRight: false);
        Control(c, RightControlX, right, pointsRight: true);
    }

    private static void Control(IVideoCanvas c, float cx, bool pressed, bool pointsRight)
    {
        c.FillRoundedRect(cx - 50f, ControlY - 42f, 100f, 84f, 20f, new Color(1f, 1f, 1f, 0.9f));
        c.FillRoundedRect(cx - 46f, ControlY - 38f, 92f, 76f, 17f, pressed ? ControlPressed : Water);
        c.FillRoundedRect(cx - 46f, ControlY - 38f, 92f, 76f, 17f, ControlFace);
        var d = pointsRight ? 1f : -1f;
        c.FillTriangle(cx + 18f * d, ControlY, cx - 10f * d, ControlY - 20f, cx - 10f * d, ControlY + 20f, pressed ? Ink : Color.White);
    }

    /// <summary>A hand pointing up with its fingertip at (x, y); a press pushes it in a little.</summary>
    private static void Hand(IVideoCanvas c, float x, float y, bool pressed)
    {
        var k = pressed ? 0.92f : 1f;
        void Shape(float grow, Color color)
        {
            c.FillRoundedRect(x - 11f * k - grow, y - grow, 22f * k + 2f * grow, 58f * k + 2f * grow, 11f * k + grow, color);
            c.FillRoundedRect(x - 14f * k - grow, y + 34f * k - grow, 50f * k + 2f * grow, 46f * k + 2f * grow, 18f * k + grow, color);
            c.FillRoundedRect(x - 30f * k - grow, y + 48f * k - grow, 26f * k + 2f * grow, 16f * k + 2f * grow, 8f * k + grow, color);
        }

        Shape(3f, Ink);
        Shape(0f, Skin);
        c.FillRoundedRect(x - 12f * k, y + 76f * k, 46f * k, 18f * k, 6f * k, Sleeve);
    }

    /// <summary>A hand that comes up from below the picture to a control, stays, and goes again.</summary>
    private static void HandTo(IVideoCanvas c, float t, float x, float y, float arriveFrom, float arriveBy, float leaveAt, bool pressed)
    {
        var come = Ease(t, arriveFrom, arriveBy);
        var go = Ease(t, leaveAt, leaveAt + 0.4f);
        var off = Height + 30f;
        var at = y + (off - y) * (1f - come) + (off - y) * go;
        if (at < off)
        {
            Hand(c, x, at, pressed);
        }
    }

    /// <summary>A finger drawn from one height to another over the path's side, with its trail.</summary>
    private static void Swipe(IVideoCanvas c, float t, float x, float fromY, float toY, float appear, float start, float end)
    {
        if (t < appear || t > end + 0.35f)
        {
            return;
        }

        var p = Ease(t, start, end);
        var y = fromY + (toY - fromY) * p;
        if (p > 0f)
        {
            c.Line(x, fromY, x, y, 10f, new Color(1f, 1f, 1f, 0.7f));
            var dir = MathF.Sign(toY - fromY);
            c.FillTriangle(x, y + 16f * dir, x - 12f, y, x + 12f, y, new Color(1f, 1f, 1f, 0.9f));
        }

        Hand(c, x, y, pressed: p is > 0f and < 1f);
    }

    private static void Ripple(IVideoCanvas c, float x, float y, float t, float at)
    {
        var p = (t - at) / 0.45f;
        if (p is > 0f and < 1f)
        {
            c.StrokeCircle(x, y, 16f + 40f * p, 4f, new Color(1f, 1f, 1f, 1f - p));
        }
    }

    /// <summary>A caption across the top, naming the keys as bound. Plain letters only: the clip canvas's font has no arrows.</summary>
    private static void Caption(IVideoCanvas c, string template)
    {
        c.FillRoundedRect(12f, 8f, Width - 24f, 36f, 14f, new Color(0.11f, 0.17f, 0.33f, 0.82f));
        c.Text(CaptionText(template), 26f, 14f, 24f, Color.White);
    }

    /// <summary>The caption with its keys filled in, made once per bindings rather than every frame.</summary>
    internal static string CaptionText(string template)
    {
        if (!GameEngine.HasCurrent)
        {
            return ControlBindings.Defaults.Fill(template).ToUpperInvariant();
        }

        var state = GameState.Current;
        var keys = ControlBindings.Current;
        if (!ReferenceEquals(state.ClipCaptionKeys, keys))
        {
            state.ClipCaptions.Clear();
            state.ClipCaptionKeys = keys;
        }

        if (!state.ClipCaptions.TryGetValue(template, out var text))
        {
            text = keys.Fill(template).ToUpperInvariant();
            state.ClipCaptions[template] = text;
        }

        return text;
    }

    /// <summary>The loop's seam: the picture comes out of white and goes back into it.</summary>
    private static void Seam(IVideoCanvas c, float t, float length)
    {
        var a = MathF.Max(1f - t / 0.2f, (t - (length - 0.25f)) / 0.25f);
        if (a > 0f)
        {
            c.FillRect(0f, 0f, Width, Height, new Color(1f, 1f, 1f, MathF.Min(a, 1f)));
        }
    }

    // --- Timing --------------------------------------------------------------------------------

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, eased between.</summary>
    private static float Ease(float t, float from, float to)
    {
        var p = Math.Clamp((t - from) / (to - from), 0f, 1f);
        return p * p * (3f - 2f * p);
    }

    private static bool Window(float t, float from, float to) => t >= from && t < to;

    /// <summary>A little hop after a block lands.</summary>
    private static float Bounce(float t, float landed)
    {
        var p = (t - landed) / 0.25f;
        return p is > 0f and < 1f ? 0.12f * MathF.Sin(p * MathF.PI) : 0f;
    }

    /// <summary>A jump's height, 0 to 1 and back, between two times.</summary>
    private static float Arc(float t, float from, float to)
    {
        var p = (t - from) / (to - from);
        return p is > 0f and < 1f ? MathF.Sin(p * MathF.PI) : 0f;
    }
}
