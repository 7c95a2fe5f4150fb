using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>How a runner gets along the path.</summary>
public enum RunnerGait
{
    /// <summary>Legs and arms swing opposite each other.</summary>
    Stride,

    /// <summary>Short steps, the body rocking from side to side.</summary>
    Waddle,

    /// <summary>Both feet together, bounding along.</summary>
    Hop,

    /// <summary>On a wheel, balancing with the arms.</summary>
    Roll,

    /// <summary>No feet on the ground: bobbing in the air.</summary>
    Float,

    /// <summary>Slow heavy steps with a lurch and a nod.</summary>
    Stomp,
}

/// <summary>The pose a runner takes between slide markers.</summary>
public enum RunnerSlide
{
    /// <summary>Low, leaning back, feet first.</summary>
    LeanBack,

    /// <summary>Flat on the belly, arms stretched ahead.</summary>
    Belly,

    /// <summary>Curled up small, knees to the chest.</summary>
    Tuck,

    /// <summary>Squashed down flat.</summary>
    Duck,
}

/// <summary>The dance a runner does at the finish.</summary>
public enum RunnerDance
{
    SpinWave,
    Robot,
    Wiggle,
    Bounce,
    Flip,
    Twirl,
    Flap,
    Cheer,
}

/// <summary>A runner's own way of moving; one per runner, kept with its look.</summary>
public sealed record MotionStyle(
    RunnerGait Gait,
    RunnerSlide Slide,
    RunnerDance Dance,
    float StepsPerSecond = 1.7f,
    float LegSwing = 38f,
    float ArmSwing = 32f,
    float Bob = 0.12f)
{
    public static MotionStyle Default { get; } = new(RunnerGait.Stride, RunnerSlide.LeanBack, RunnerDance.SpinWave);
}

/// <summary>
/// Animates a character built of parts from its animator's parameters, in the way its
/// <see cref="style"/> says: the gait while "speed" is up, the slide pose while "slideTrigger" is
/// on, and the dance once "isWon" is set. Poses blend into each other over a few frames. Parts a
/// character lacks (legs on a wheeled one, a tail, wings) are left out. The parts carry no collider
/// and nothing the game reads, so an unwatched run leaves them at rest.
/// </summary>
[LooksOnly]
public sealed class CharacterMotion : Component
{
    public MotionStyle style = MotionStyle.Default;

    /// <summary>How fast a pose blends in, per second.</summary>
    public float blendRate = 9f;

    public Animator? animator;
    public Transform? hips;
    public Transform? head;
    public Transform? armLeft;
    public Transform? armRight;
    public Transform? legLeft;
    public Transform? legRight;
    public Transform? tail;
    public Transform? wheel;
    public Transform? wingLeft;
    public Transform? wingRight;

    private Vector3 _hipsRest;
    private float _phase;
    private float _walk;
    private float _slide;
    private float _win;
    private float _danceTime;
    private float _wheelAngle;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        if (hips is not null)
        {
            _hipsRest = hips.LocalPosition;
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var walking = animator?.GetFloat(Player.SpeedParameter) ?? 0f;
        var sliding = animator?.GetBool(Player.SlideParameter) ?? false;
        var won = animator?.GetBool(Player.WonParameter) ?? false;
        var k = 1f - MathF.Exp(-blendRate * dt);
        _walk += ((won ? 0f : Math.Clamp(walking, 0f, 1f)) - _walk) * k;
        _slide += ((sliding && !won ? 1f : 0f) - _slide) * k;
        _win += ((won ? 1f : 0f) - _win) * k;
        _phase = (_phase + dt * style.StepsPerSecond * MathF.Tau * MathF.Max(_walk, 0.15f)) % MathF.Tau;
        _wheelAngle = (_wheelAngle + dt * 540f * _walk * (1f - _win)) % 360f;
        if (won)
        {
            _danceTime += dt;
        }

        Pose();
    }

    /// <summary>What the parts add up to this frame: offsets and angles in degrees.</summary>
    private struct Frame
    {
        public Vector3 Lift;
        public float Lean;
        public float Sway;
        public float Squash;
        public float HeadPitch;
        public float HeadYaw;
        public float HeadRoll;
        public float LegL;
        public float LegR;
        public float ArmLPitch;
        public float ArmRPitch;
        public float ArmLRoll;
        public float ArmRRoll;
        public float Tail;
        public float Wings;
        public float Yaw;
    }

    private void Pose()
    {
        var f = default(Frame);

        // Those that never touch the ground hover, except when they duck into a slide.
        if (style.Gait == RunnerGait.Float)
        {
            f.Lift.Y += 0.3f * (1f - _slide);
        }

        Walk(ref f, _walk * (1f - _slide));
        Idle(ref f, 1f - MathF.Max(_walk, _win));
        Slide(ref f, _slide);
        Dance(ref f, _win, _danceTime);

        if (hips is not null)
        {
            hips.LocalPosition = _hipsRest + f.Lift;
            hips.LocalRotation = Angles.Euler(f.Lean, 0f, f.Sway);
            var squash = Math.Clamp(f.Squash, -0.6f, 0.6f);
            hips.LocalScale = new Vector3(1f + squash * 0.5f, 1f - squash, 1f + squash * 0.5f);
        }

        if (head is not null)
        {
            head.LocalRotation = Angles.Euler(-f.Lean * 0.4f + f.HeadPitch, f.HeadYaw, f.HeadRoll);
        }

        SetLimb(legLeft, f.LegL, 0f);
        SetLimb(legRight, f.LegR, 0f);
        SetLimb(armLeft, f.ArmLPitch, -f.ArmLRoll);
        SetLimb(armRight, f.ArmRPitch, f.ArmRRoll);
        if (tail is not null)
        {
            tail.LocalRotation = Angles.Euler(-10f * _slide, f.Tail, 0f);
        }

        if (wheel is not null)
        {
            wheel.LocalRotation = Angles.Euler(_wheelAngle, 0f, 0f);
        }

        SetLimb(wingLeft, 0f, -f.Wings);
        SetLimb(wingRight, 0f, f.Wings);
        Transform.LocalRotation = Angles.Euler(0f, f.Yaw, 0f);
    }

    private void Walk(ref Frame f, float stride)
    {
        var s = MathF.Sin(_phase);
        var c = MathF.Cos(_phase);
        var legs = style.LegSwing * s * stride;
        var arms = style.ArmSwing * s * stride;
        switch (style.Gait)
        {
            case RunnerGait.Waddle:
                f.LegL += legs * 0.5f;
                f.LegR -= legs * 0.5f;
                f.Sway += 11f * s * stride;
                f.Lift.Y += style.Bob * 0.5f * MathF.Abs(c) * stride;
                f.ArmLRoll += (22f + 8f * s) * stride;
                f.ArmRRoll += (22f - 8f * s) * stride;
                f.Lean += 3f * stride;
                f.Tail += 20f * s * stride;
                break;
            case RunnerGait.Hop:
                var up = MathF.Abs(s);
                f.Lift.Y += style.Bob * 3.5f * up * stride;
                f.LegL -= 45f * up * stride;
                f.LegR -= 45f * up * stride;
                f.ArmLPitch += 35f * up * stride;
                f.ArmRPitch += 35f * up * stride;
                f.Lean += 10f * stride;
                f.Tail += 15f * c * stride;
                f.Wings += 25f * up * stride;
                break;
            case RunnerGait.Roll:
                f.Lean += (8f + 4f * s) * stride;
                f.ArmLRoll += (35f + 12f * s) * stride;
                f.ArmRRoll += (35f - 12f * s) * stride;
                f.Sway += 5f * c * stride;
                break;
            case RunnerGait.Float:
                f.Lift.Y += style.Bob * s * stride;
                f.Lean += 14f * stride;
                f.ArmLPitch -= (45f + 10f * c) * stride;
                f.ArmRPitch -= (45f - 10f * c) * stride;
                f.Tail += 25f * s * stride;
                f.Sway += 4f * c * stride;
                break;
            case RunnerGait.Stomp:
                f.LegL += legs;
                f.LegR -= legs;
                f.ArmLPitch -= arms * 0.6f;
                f.ArmRPitch += arms * 0.6f;
                f.Sway += 7f * s * stride;
                f.Lift.Y += style.Bob * MathF.Abs(c) * stride;
                f.HeadPitch += 8f * MathF.Abs(c) * stride;
                f.Lean += 10f * stride;
                f.Tail -= 18f * s * stride;
                break;
            default:
                f.LegL += legs;
                f.LegR -= legs;
                f.ArmLPitch -= arms;
                f.ArmRPitch += arms;
                f.Lift.Y += style.Bob * MathF.Abs(c) * stride;
                f.Lean += 6f * stride;
                f.Tail += 24f * s * stride;
                f.Wings += 12f * MathF.Abs(c) * stride;
                break;
        }
    }

    // Standing about: a slow breath, and a gentle hover for those that never touch the ground.
    private void Idle(ref Frame f, float idle)
    {
        var breath = MathF.Sin(_phase * 0.5f);
        f.Lift.Y += (style.Gait == RunnerGait.Float ? 0.08f : 0.03f) * breath * idle;

        f.Tail += 8f * breath * idle;
    }

    private void Slide(ref Frame f, float w)
    {
        if (w <= 0f)
        {
            return;
        }

        switch (style.Slide)
        {
            case RunnerSlide.Belly:
                f.Lift.Y -= Drop(0.4f) * w;
                f.Lean += 78f * w;
                f.LegL += 8f * w;
                f.LegR += 8f * w;
                f.ArmLPitch -= 165f * w;
                f.ArmRPitch -= 165f * w;
                f.HeadPitch -= 40f * w;
                f.Wings += 10f * w;
                break;
            case RunnerSlide.Tuck:
                f.Lift.Y -= Drop(0.45f) * w;
                f.Squash += 0.25f * w;
                f.Lean += 28f * w;
                f.LegL -= 105f * w;
                f.LegR -= 105f * w;
                f.ArmLPitch -= 70f * w;
                f.ArmRPitch -= 70f * w;
                f.ArmLRoll -= 15f * w;
                f.ArmRRoll -= 15f * w;
                f.HeadPitch += 22f * w;
                break;
            case RunnerSlide.Duck:
                f.Lift.Y -= Drop(0.75f) * w;
                f.Squash += 0.4f * w;
                f.HeadPitch += 10f * w;
                f.ArmLRoll += 60f * w;
                f.ArmRRoll += 60f * w;
                f.Wings -= 20f * w;
                break;
            default:
                f.Lift.Y -= Drop(0.5f) * w;
                f.Lean -= 38f * w;
                f.HeadPitch += 8f * w;
                f.LegL -= 78f * w;
                f.LegR -= 78f * w;
                f.ArmLPitch += 35f * w;
                f.ArmRPitch += 35f * w;
                f.ArmLRoll += 8f * w;
                f.ArmRRoll += 8f * w;
                break;
        }
    }

    // How far the hips go down to reach a slide's height; short runners are low enough already.
    private float Drop(float hipHeight) => MathF.Max(0f, _hipsRest.Y - hipHeight);

    private void Dance(ref Frame f, float w, float t)
    {
        if (w <= 0f)
        {
            return;
        }

        switch (style.Dance)
        {
            case RunnerDance.Robot:
            {
                // Moves in steps, a pose every quarter second.
                var step = MathF.Floor(t * 4f);
                var odd = step % 2f == 0f ? 1f : -1f;
                f.HeadYaw += 30f * odd * w;
                f.ArmLPitch -= (odd > 0f ? 90f : 0f) * w;
                f.ArmRPitch -= (odd > 0f ? 0f : 90f) * w;
                f.ArmLRoll += 20f * w;
                f.ArmRRoll += 20f * w;
                f.Lift.Y += 0.06f * (odd > 0f ? 1f : 0f) * w;
                f.Yaw += 45f * MathF.Floor(t * 2f) * w;
                break;
            }

            case RunnerDance.Wiggle:
                f.Sway += 16f * MathF.Sin(t * 8f) * w;
                f.Lift.Y += 0.12f * MathF.Abs(MathF.Sin(t * 8f)) * w;
                f.ArmLRoll += (90f + 60f * MathF.Sin(t * 8f)) * w;
                f.ArmRRoll += (90f - 60f * MathF.Sin(t * 8f)) * w;
                f.HeadRoll -= 12f * MathF.Sin(t * 8f) * w;
                f.Tail += 35f * MathF.Sin(t * 8f) * w;
                f.Yaw += 25f * MathF.Sin(t * 2f) * w;
                break;
            case RunnerDance.Bounce:
            {
                var up = MathF.Abs(MathF.Sin(t * 4.5f));
                f.Lift.Y += 1.1f * up * w;
                f.LegL -= 40f * up * w;
                f.LegR -= 40f * up * w;
                f.ArmLRoll += (110f + 40f * up) * w;
                f.ArmRRoll += (110f + 40f * up) * w;
                f.Squash += 0.15f * (1f - up) * w;
                f.Tail += 30f * up * w;
                break;
            }

            case RunnerDance.Flip:
            {
                // A backflip at the top of every hop.
                var hop = t * 3f % MathF.PI;
                f.Lift.Y += 1.3f * MathF.Sin(hop) * w;
                f.Lean -= 360f * (hop / MathF.PI) * w;
                f.ArmLRoll += 160f * w;
                f.ArmRRoll += 160f * w;
                f.LegL -= 35f * MathF.Sin(hop) * w;
                f.LegR -= 35f * MathF.Sin(hop) * w;
                break;
            }

            case RunnerDance.Twirl:
                f.Yaw += 540f * t * w;
                f.Lift.Y += 0.15f * w;
                f.ArmLRoll += 88f * w;
                f.ArmRRoll += 88f * w;
                f.LegL -= 55f * w;
                f.HeadRoll += 10f * w;
                f.Tail += 40f * w;
                break;
            case RunnerDance.Flap:
            {
                var beat = MathF.Sin(t * 14f);
                f.Lift.Y += MathF.Min(t * 1.5f, 0.9f) * w + 0.15f * MathF.Sin(t * 5f) * w;
                f.ArmLRoll += (70f + 40f * beat) * w;
                f.ArmRRoll += (70f + 40f * beat) * w;
                f.Wings += (50f + 45f * beat) * w;
                f.LegL += 15f * w;
                f.LegR += 15f * w;
                f.Lean += 8f * w;
                f.Yaw += 70f * t * w;
                f.Tail += 20f * beat * w;
                break;
            }

            case RunnerDance.Cheer:
                f.ArmRRoll += (160f + 20f * MathF.Sin(t * 10f)) * w;
                f.ArmLRoll -= 35f * w;
                f.ArmLPitch -= 20f * w;
                f.Lift.Y += 0.3f * MathF.Abs(MathF.Sin(t * 5f)) * w;
                f.HeadPitch -= 10f * MathF.Abs(MathF.Sin(t * 5f)) * w;
                f.Yaw += 35f * MathF.Sin(t * 1.5f) * w;
                f.Tail += 30f * MathF.Sin(t * 10f) * w;
                break;
            default:
                // Hops, both arms up and waving, the whole character turning on the spot.
                f.Lift.Y += MathF.Abs(MathF.Sin(t * 7f)) * 0.55f * w;
                f.ArmLRoll += (150f + 20f * MathF.Sin(t * 12f)) * w;
                f.ArmRRoll += (150f + 20f * MathF.Sin(t * 12f)) * w;
                f.Sway += 6f * MathF.Sin(t * 7f) * w;
                f.HeadYaw += 12f * MathF.Sin(t * 3.5f) * w;
                f.Yaw += t * 160f * w;
                f.Tail += 30f * MathF.Sin(t * 12f) * w;
                break;
        }
    }

    private static void SetLimb(Transform? limb, float pitch, float roll)
    {
        if (limb is not null)
        {
            limb.LocalRotation = Angles.Euler(pitch, 0f, roll);
        }
    }
}
