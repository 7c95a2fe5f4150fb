using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// Tweens of any value reached through a getter and a setter (a camera's field of view, an
/// interface anchor, ...), on the current engine. Pass the owning object as target so the tween
/// ends with it and <see cref="Kill"/> can find it.
/// </summary>
public static class Tweens
{
    /// <summary>Tweens waiting to start or running on the current engine.</summary>
    public static int ActiveCount => GameEngine.Current.Tweens.ActiveCount;

    public static Tween To(Func<float> get, Action<float> set, float end, float duration, object? target = null) =>
        Valid(get, set, nameof(To)) ? Add(new FloatTween(get, set, end, Length(duration), target)) : Inert();

    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration, object? target = null) =>
        Valid(get, set, nameof(To)) ? Add(new Vector2Tween(get, set, end, Length(duration), target)) : Inert();

    public static Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration, object? target = null) =>
        Valid(get, set, nameof(To)) ? Add(new Vector3Tween(get, set, end, Length(duration), target)) : Inert();

    /// <summary>Slerps along the shorter way to <paramref name="end"/>.</summary>
    public static Tween To(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration, object? target = null) =>
        Valid(get, set, nameof(To)) ? Add(new QuaternionTween(get, set, end, Length(duration), target)) : Inert();

    public static Tween To(Func<Color> get, Action<Color> set, Color end, float duration, object? target = null) =>
        Valid(get, set, nameof(To)) ? Add(new ColorTween(get, set, end, Length(duration), target)) : Inert();

    /// <summary>
    /// Moves the value out to start + <paramref name="punch"/> and swings it back around its start,
    /// <paramref name="vibrato"/> swings each smaller (overshoot scaled by <paramref name="elasticity"/>, 0..1),
    /// ending exactly at the start.
    /// </summary>
    public static Tween Punch(Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato = 10,
        float elasticity = 1f, object? target = null) =>
        Valid(get, set, nameof(Punch))
            ? Add(OffsetPathTween.Punch(get, set, punch, Length(duration), vibrato, elasticity, target))
            : Inert();

    public static Tween Punch(Func<Vector2> get, Action<Vector2> set, Vector2 punch, float duration, int vibrato = 10,
        float elasticity = 1f, object? target = null) =>
        Valid(get, set, nameof(Punch))
            ? Add(OffsetPathTween.Punch(() => new Vector3(get(), 0f), v => set(new Vector2(v.X, v.Y)), new Vector3(punch, 0f),
                Length(duration), vibrato, elasticity, target))
            : Inert();

    /// <summary>
    /// Shakes the value around its start: about <paramref name="vibrato"/> random offsets a second of
    /// size <paramref name="strength"/> (shrinking to nothing with <paramref name="fadeOut"/>), each
    /// swinging back from the last, give or take <paramref name="randomness"/> degrees; ends exactly at the start.
    /// </summary>
    public static Tween Shake(Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, object? target = null) =>
        Valid(get, set, nameof(Shake))
            ? Add(OffsetPathTween.Shake(get, set, Length(duration), strength, vibrato, Randomness(randomness), fadeOut, target))
            : Inert();

    /// <summary>Shakes a rotation as <see cref="TransformTweens.TweenShakeRotation(Transform, float, Vector3, int, float, bool)"/> does, through a getter and setter of its own.</summary>
    public static Tween ShakeRotation(Func<Quaternion> get, Action<Quaternion> set, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, object? target = null) =>
        Valid(get, set, nameof(ShakeRotation))
            ? Add(OffsetPathTween.ShakeRotation(get, set, Length(duration), strength, vibrato, Randomness(randomness), fadeOut, target))
            : Inert();

    /// <summary>Kills the tweens of <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => GameEngine.Current.Tweens.Kill(target, complete);

    public static int KillAll(bool complete = false) => GameEngine.Current.Tweens.KillAll(complete);

    internal static T Add<T>(T tween)
        where T : Tween => EngineObject.EngineOf(tween.Target).Tweens.Add(tween);

    internal static bool Valid(object? get, object? set, string what)
    {
        if (get is not null && set is not null)
        {
            return true;
        }

        GameEngine.Current.Log.Error($"Tween {what}: no {(get is null ? "getter" : "setter")} given; nothing is tweened.");
        return false;
    }

    /// <summary>A tween that never runs, handed out for unusable arguments so fluent chains still work.</summary>
    internal static Tween Inert()
    {
        var tween = new InertTween();
        tween.MarkDead();
        return tween;
    }

    internal static float Length(float duration)
    {
        if (duration >= 0f && !float.IsPositiveInfinity(duration))
        {
            return duration;
        }

        GameEngine.Current.Log.Warning($"Tween: duration {duration} read as 0.");
        return 0f;
    }

    internal static float Randomness(float degrees) => float.IsFinite(degrees) ? Math.Clamp(degrees, 0f, 180f) : 90f;

    private sealed class InertTween() : Tween(0f, null)
    {
        private protected override void Capture()
        {
        }

        private protected override void Apply(float eased)
        {
        }
    }
}
