/*
 * Builds tweens that move, turn, scale, shake, punch or jump a transform. The methods share one
 * path: Ok rejects a null transform, then a tween object gets a getter and a setter over one
 * transform property, a duration passed through Tweens.Length and the transform as target, and
 * Tweens.Add takes it. The getter is a delegate because a tween reads its start value when it
 * begins playing, not when it is made. Single-axis variants go through Axis, which picks the
 * property by Channel. A rejected call logs an error and hands back Tweens.Inert(), so callers get
 * a Tween on both paths.
 */
using System.Numerics;

namespace Blockway.Engine;

/// <summary>Tweens of a transform's pose; the transform is each tween's target, so destroying its object ends them.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Writes all three world coordinates on each step, so a one-axis move running on the same
    /// transform competes with it, and whichever writes last in an update wins.
    /// </summary>
    public static Tween TweenMove(this Transform transform, Vector3 end, float duration) =>
        Ok(transform, nameof(TweenMove))
            ? Tweens.Add(new Vector3Tween(() => transform.Position, v => transform.Position = v, end, Tweens.Length(duration), transform))
            : Tweens.Inert();

    /// <summary>
    /// The end is in the parent's space, and the start is read from LocalPosition too, so both ends
    /// of the change are in the same space.
    /// </summary>
    public static Tween TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Ok(transform, nameof(TweenLocalMove))
            ? Tweens.Add(new Vector3Tween(() => transform.LocalPosition, v => transform.LocalPosition = v, end, Tweens.Length(duration), transform))
            : Tweens.Inert();

    /// <summary>
    /// Axis makes a FloatTween, the kind that Tween.Restart(float, float) accepts, so an ended
    /// one-axis move can be replayed to a new end value without making another tween.
    /// </summary>
    public static Tween TweenMoveX(this Transform transform, float end, float duration) => Axis(transform, Channel.Position, 0, end, duration);

    public static Tween TweenMoveY(this Transform transform, float end, float duration) => Axis(transform, Channel.Position, 1, end, duration);

    public static Tween TweenMoveZ(this Transform transform, float end, float duration) => Axis(transform, Channel.Position, 2, end, duration);

    public static Tween TweenLocalMoveX(this Transform transform, float end, float duration) => Axis(transform, Channel.LocalPosition, 0, end, duration);

    public static Tween TweenLocalMoveY(this Transform transform, float end, float duration) => Axis(transform, Channel.LocalPosition, 1, end, duration);

    public static Tween TweenLocalMoveZ(this Transform transform, float end, float duration) => Axis(transform, Channel.LocalPosition, 2, end, duration);

    /// <summary>Turns the world rotation to (or, for the axis-add modes, by) the Euler angles <paramref name="endEuler"/>.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Ok(transform, nameof(TweenRotate))
            ? Tweens.Add(new EulerRotateTween(() => transform.Rotation, q => transform.Rotation = q, endEuler, Mode(mode),
                Tweens.Length(duration), transform))
            : Tweens.Inert();

    /// <summary>
    /// Makes the same EulerRotateTween kind as the world version, so Restart with new Euler angles
    /// works on it as well. The mode is fixed here, and a restart has no parameter to change it.
    /// </summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Ok(transform, nameof(TweenLocalRotate))
            ? Tweens.Add(new EulerRotateTween(() => transform.LocalRotation, q => transform.LocalRotation = q, endEuler, Mode(mode),
                Tweens.Length(duration), transform))
            : Tweens.Inert();

    /// <summary>
    /// Takes a finished orientation, which cannot carry extra full turns: 370 degrees about an axis
    /// is the same orientation as 10. Restart with Euler angles returns false for this kind of
    /// tween; the plain Restart still replays it.
    /// </summary>
    public static Tween TweenRotateQuaternion(this Transform transform, Quaternion end, float duration) =>
        Ok(transform, nameof(TweenRotateQuaternion))
            ? Tweens.Add(new QuaternionTween(() => transform.Rotation, q => transform.Rotation = q, end, Tweens.Length(duration), transform))
            : Tweens.Inert();

    public static Tween TweenLocalRotateQuaternion(this Transform transform, Quaternion end, float duration) =>
        Ok(transform, nameof(TweenLocalRotateQuaternion))
            ? Tweens.Add(new QuaternionTween(() => transform.LocalRotation, q => transform.LocalRotation = q, end, Tweens.Length(duration), transform))
            : Tweens.Inert();

    /// <summary>Tweens the local scale to (<paramref name="end"/>, <paramref name="end"/>, <paramref name="end"/>).</summary>
    public static Tween TweenScale(this Transform transform, float end, float duration) =>
        TweenScale(transform, new Vector3(end), duration);

    /// <summary>
    /// Each axis has its own end value. The single-number overload ends here with that number on
    /// all three axes, so the null check is made once, in this method.
    /// </summary>
    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Ok(transform, nameof(TweenScale))
            ? Tweens.Add(new Vector3Tween(() => transform.LocalScale, v => transform.LocalScale = v, end, Tweens.Length(duration), transform))
            : Tweens.Inert();

    public static Tween TweenScaleX(this Transform transform, float end, float duration) => Axis(transform, Channel.LocalScale, 0, end, duration);

    public static Tween TweenScaleY(this Transform transform, float end, float duration) => Axis(transform, Channel.LocalScale, 1, end, duration);

    public static Tween TweenScaleZ(this Transform transform, float end, float duration) => Axis(transform, Channel.LocalScale, 2, end, duration);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees.</summary>
    public static Tween TweenShakeRotation(this Transform transform, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        TweenShakeRotation(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Strength is given per axis. Rotation has its own factory because the getter and setter carry
    /// quaternions, whereas the position and scale shakes carry vectors.
    /// </summary>
    public static Tween TweenShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Ok(transform, nameof(TweenShakeRotation))
            ? Tweens.Add(OffsetPathTween.ShakeRotation(() => transform.LocalRotation, q => transform.LocalRotation = q,
                Tweens.Length(duration), strength, vibrato, Tweens.Randomness(randomness), fadeOut, transform))
            : Tweens.Inert();

    /// <summary>
    /// Duration comes before strength, and both are floats, so swapped arguments still compile. A
    /// strength of 0.5 becomes (0.5, 0.5, 0.5).
    /// </summary>
    public static Tween TweenShakeScale(this Transform transform, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        TweenShakeScale(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween TweenShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Ok(transform, nameof(TweenShakeScale))
            ? Tweens.Add(OffsetPathTween.Shake(() => transform.LocalScale, v => transform.LocalScale = v,
                Tweens.Length(duration), strength, vibrato, Tweens.Randomness(randomness), fadeOut, transform))
            : Tweens.Inert();

    /// <summary>Shakes the local position.</summary>
    public static Tween TweenShakePosition(this Transform transform, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        TweenShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Ok(transform, nameof(TweenShakePosition))
            ? Tweens.Add(OffsetPathTween.Shake(() => transform.LocalPosition, v => transform.LocalPosition = v,
                Tweens.Length(duration), strength, vibrato, Tweens.Randomness(randomness), fadeOut, transform))
            : Tweens.Inert();

    /// <summary>
    /// The punch vector comes before the duration here, the reverse of the shake methods.
    /// </summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Ok(transform, nameof(TweenPunchScale))
            ? Tweens.Add(OffsetPathTween.Punch(() => transform.LocalScale, v => transform.LocalScale = v, punch,
                Tweens.Length(duration), vibrato, elasticity, transform))
            : Tweens.Inert();

    /// <summary>Punches the local position.</summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Ok(transform, nameof(TweenPunchPosition))
            ? Tweens.Add(OffsetPathTween.Punch(() => transform.LocalPosition, v => transform.LocalPosition = v, punch,
                Tweens.Length(duration), vibrato, elasticity, transform))
            : Tweens.Inert();

    /// <summary>Punches the local rotation by the Euler angles <paramref name="punch"/>.</summary>
    public static Tween TweenPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Ok(transform, nameof(TweenPunchRotation))
            ? Tweens.Add(OffsetPathTween.PunchRotation(() => transform.LocalRotation, q => transform.LocalRotation = q, punch,
                Tweens.Length(duration), vibrato, elasticity, transform))
            : Tweens.Inert();

    /// <summary>
    /// Jumps the world position to <paramref name="endPosition"/>: across in a straight line, rising
    /// <paramref name="jumpPower"/> above it and back <paramref name="numJumps"/> times on the way.
    /// </summary>
    public static Tween TweenJump(this Transform transform, Vector3 endPosition, float jumpPower, int numJumps, float duration)
    {
        // Must come first: the warning below looks up the engine through the transform, which
        // needs one that is not null.
        if (!Ok(transform, nameof(TweenJump)))
        {
            return Tweens.Inert();
        }

        // Zero and negative counts are raised to 1 with a warning, so JumpTween receives at least
        // one jump; -2 logs "-2 jumps read as 1."
        if (numJumps < 1)
        {
            EngineObject.EngineOf(transform).Log.Warning($"Tween: {numJumps} jumps read as 1.");
            numJumps = 1;
        }

        // NaN or an infinite power becomes 0 without a log entry, keeping it out of the computed
        // positions. Negative powers pass unchanged.
        var power = float.IsFinite(jumpPower) ? jumpPower : 0f;
        return Tweens.Add(new JumpTween(() => transform.Position, v => transform.Position = v, endPosition, power, numJumps,
            Tweens.Length(duration), transform));
    }

    /// <summary>
    /// Selects the vector property a one-axis tween works on, so a single Axis method can serve
    /// position, local position and scale.
    /// </summary>
    private enum Channel
    {
        Position,
        LocalPosition,
        /// <summary>
        /// Read and Write reach this member through their default branches. A new member needs its
        /// own case in both, or it would silently act on the scale.
        /// </summary>
        LocalScale,
    }

    /// <summary>
    /// The axis indexes the vector, 0 for x, 1 for y and 2 for z; other values would make the
    /// indexer throw. Channel and axis are captured by the lambdas and stay fixed for the tween's
    /// life.
    /// </summary>
    private static Tween Axis(Transform transform, Channel channel, int axis, float end, float duration)
    {
        // The log gets this shared label, not the name of the public method that was called.
        if (!Ok(transform, "axis tween"))
        {
            return Tweens.Inert();
        }

        // Only the one axis is written; the others keep whatever else moves them.
        return Tweens.Add(new FloatTween(
            () => Read(transform, channel)[axis],
            v =>
            {
                // Reads the whole vector afresh on every write, because the property can only be
                // set as a whole. With (1, 2, 3), axis 1 and v = 5, it writes back (1, 5, 3). A
                // vector cached when the tween was made would undo movement on the other axes.
                var value = Read(transform, channel);
                value[axis] = v;
                Write(transform, channel, value);
            },
            end,
            Tweens.Length(duration),
            transform));
    }

    private static Vector3 Read(Transform t, Channel channel) => channel switch
    {
        Channel.Position => t.Position,
        Channel.LocalPosition => t.LocalPosition,
        _ => t.LocalScale,
    };

    /// <summary>
    /// The cases must match those in Read; otherwise a tween would take its start from one property
    /// and write to another.
    /// </summary>
    private static void Write(Transform t, Channel channel, Vector3 value)
    {
        switch (channel)
        {
            case Channel.Position:
                t.Position = value;
                break;
            case Channel.LocalPosition:
                t.LocalPosition = value;
                break;
            default:
                t.LocalScale = value;
                break;
        }
    }

    /// <summary>
    /// A number cast to RotateMode that names no member falls back to Fast, without a warning.
    /// </summary>
    private static RotateMode Mode(RotateMode mode) => Enum.IsDefined(mode) ? mode : RotateMode.Fast;

    /// <summary>
    /// Extension methods can be called on a null reference, so the check belongs here. It tests for
    /// null only: a destroyed transform passes, and its tween is ended by the target check in
    /// Tween.Step.
    /// </summary>
    private static bool Ok(Transform? transform, string what)
    {
        if (transform is not null)
        {
            return true;
        }

        // With no transform to ask for its engine, the log comes from the current engine.
        GameEngine.Current.Log.Error($"Tween {what}: no transform given; nothing is tweened.");
        return false;
    }
}
