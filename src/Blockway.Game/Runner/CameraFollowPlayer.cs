using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The camera rig under the runner. It follows the runner by being its child; this adds the short
/// swings: behind the runner as the walk starts, down and around during a slide, round to the
/// character's face at the finish, and a zoom-out as a turn comes up. After every frame's tweens
/// it keeps the camera out of solids: pulled in along the line to the runner when something stands
/// in between, and held in place while the runner falls below the path, so the fall is watched
/// from where the runner was.
/// </summary>
public sealed class CameraFollowPlayer : Component
{
    public const float StartSwingSeconds = 0.5f;
    public const float SlideSwingSeconds = 0.35f;
    public const float SlideMoveSeconds = 0.4f;
    public const float WinSwingSeconds = 0.75f;
    public const float ZoomSeconds = 1.5f;
    public const float ZoomedOutFieldOfView = 125f;
    public const float RestFieldOfView = 95f;

    /// <summary>How far the flash-eased half-turn of 180 degrees gets: 2 - 1.70158 of the way.</summary>
    public const float FlashHalfTurnEnd = 180f * (2f - 1.70158f);

    /// <summary>
    /// The rig sits on the runner and rests turned by this much, so that the start swing (a
    /// flash-eased half-turn that settles 0.298 of the way) ends right behind the runner.
    /// </summary>
    public const float RestYaw = FlashHalfTurnEnd;

    /// <summary>Where the slide takes the rig: 2 down and 7 along the runner's forward.</summary>
    public static readonly Vector3 SlideOffset = new(0f, -2f, 7f);

    /// <summary>The rig's world orientation when it was created.</summary>
    public Quaternion startRotation;

    public Camera? mainCamera;

    /// <summary>Height above the runner's feet of the point the camera keeps in sight.</summary>
    public const float PivotHeight = 2.2f;

    /// <summary>Clearance kept between the camera and any solid, above the near plane's own size.</summary>
    public const float Clearance = 0.9f;

    /// <summary>The camera never comes nearer the runner than this.</summary>
    public const float MinDistance = 3f;

    /// <summary>The runner this far below the last ground it stood on is falling: the camera holds.</summary>
    public const float FallDepth = 1.5f;

    public const float ReturnSeconds = 0.45f;

    /// <summary>How fast, in units per second, a pulled-in camera goes back out once the way is clear.</summary>
    public const float LetOutSpeed = 12f;

    private Vector3 _restLocalPosition;
    private Quaternion _restLocalRotation;
    private bool _haveRest;
    private float _groundY = float.NaN;
    private Vector3 _lastPosition;
    private Quaternion _lastRotation = Quaternion.Identity;
    private bool _haveLast;
    private Vector3 _returnFrom;
    private Quaternion _returnFromRotation = Quaternion.Identity;
    private float _returnLeft;
    private readonly List<Collider> _overlaps = new();

    /// <summary>The camera holds its place while the runner falls.</summary>
    public bool IsHolding { get; private set; }

    /// <summary>How far the camera was pulled in towards the runner this frame (0 when it was not).</summary>
    public float PulledIn { get; private set; }

    protected override void Awake()
    {
        startRotation = Transform.Rotation;
        mainCamera = FindMainCamera();
        if (mainCamera is { } camera && camera.Transform.Parent == Transform)
        {
            _restLocalPosition = camera.Transform.LocalPosition;
            _restLocalRotation = camera.Transform.LocalRotation;
            _haveRest = true;
        }
    }

    protected override void LateUpdate()
    {
        var camera = mainCamera;
        var runner = Transform.Parent;
        if (!_haveRest || camera is null || !camera.Exists() || runner is null)
        {
            return;
        }

        // Where the rig and its tweens put the camera this frame.
        var view = camera.Transform;
        view.LocalPosition = _restLocalPosition;
        view.LocalRotation = _restLocalRotation;
        var wanted = view.Position;
        var wantedRotation = view.Rotation;
        var pivot = runner.Position + Directions.Up * PivotHeight;

        if (StandsOnSomething(runner))
        {
            _groundY = runner.Position.Y;
        }

        var falling = !float.IsNaN(_groundY) && runner.Position.Y < _groundY - FallDepth;
        if (falling && !IsHolding && _haveLast)
        {
            IsHolding = true;
        }
        else if (!falling && IsHolding)
        {
            IsHolding = false;
            _returnFrom = _lastPosition;
            _returnFromRotation = _lastRotation;
            _returnLeft = ReturnSeconds;
        }

        Vector3 position;
        Quaternion rotation;
        if (IsHolding)
        {
            // Held where it was; it only turns to keep the runner in view.
            position = _lastPosition;
            var look = pivot - position;
            rotation = look.LengthSquared() > 1e-4f ? Transform.LookRotation(look, Directions.Up) : _lastRotation;
            PulledIn = 0f;
        }
        else
        {
            position = wanted;
            rotation = wantedRotation;
            if (_returnLeft > 0f)
            {
                _returnLeft = MathF.Max(0f, _returnLeft - Time.DeltaTime);
                var t = 1f - _returnLeft / ReturnSeconds;
                t = t * t * (3f - 2f * t);
                position = Vector3.Lerp(_returnFrom, wanted, t);
                rotation = Quaternion.Slerp(_returnFromRotation, wantedRotation, t);
            }

            position = KeepClear(pivot, position, runner);
        }

        view.Position = position;
        view.Rotation = rotation;
        _lastPosition = position;
        _lastRotation = rotation;
        _haveLast = true;
    }

    /// <summary>
    /// Pulls the camera in along the line from the runner until the line is free of solids and a
    /// box round the camera, the near plane's size with some clearance, touches none.
    /// </summary>
    private Vector3 KeepClear(Vector3 pivot, Vector3 wanted, Transform runner)
    {
        var offset = wanted - pivot;
        var distance = offset.Length();
        if (distance < 1e-3f)
        {
            PulledIn = 0f;
            return wanted;
        }

        var direction = offset / distance;
        var reach = distance;
        if (Physics.Raycast(pivot, direction, distance + Clearance, out var hit) && !IsRunners(hit.Collider, runner))
        {
            reach = MathF.Max(MinDistance, hit.Distance - Clearance);
        }

        var extent = NearPlaneHalfSize() + 0.2f;
        while (reach > MinDistance && Touches(pivot + direction * reach, extent, runner))
        {
            reach = MathF.Max(MinDistance, reach - 0.5f);
        }

        // In at once, out again smoothly: a camera let out in one frame would jump.
        var pulledIn = distance - reach;
        if (pulledIn < PulledIn)
        {
            pulledIn = MathF.Max(pulledIn, PulledIn - LetOutSpeed * Time.DeltaTime);
            reach = distance - pulledIn;
        }

        PulledIn = pulledIn;
        return pivot + direction * reach;
    }

    private bool Touches(Vector3 at, float extent, Transform runner)
    {
        Physics.OverlapBox(new Bounds(at, new Vector3(2f * extent)), _overlaps, includeTriggers: false);
        foreach (var c in _overlaps)
        {
            if (!IsRunners(c, runner))
            {
                _overlaps.Clear();
                return true;
            }
        }

        _overlaps.Clear();
        return false;
    }

    private static bool IsRunners(Collider c, Transform runner) => c.Transform == runner || c.Transform.IsChildOf(runner);

    /// <summary>Half the diagonal of the near plane: the camera's own reach into the scene.</summary>
    private float NearPlaneHalfSize()
    {
        var camera = mainCamera!;
        var halfHeight = camera.NearClip * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * Angles.Deg2Rad * 0.5f);
        var halfWidth = halfHeight * MathF.Max(Camera.Aspect, 1e-3f);
        return camera.NearClip + MathF.Sqrt(halfHeight * halfHeight + halfWidth * halfWidth);
    }

    /// <summary>Ground within a short reach under the runner's feet (its own collider does not count).</summary>
    private static bool StandsOnSomething(Transform runner) =>
        Physics.Raycast(runner.Position + Directions.Up * 0.5f, -Directions.Up, 1.2f, out var hit) && !IsRunners(hit.Collider, runner);

    public void StartRotation()
    {
        Transform.Rotation = startRotation;
        HalfTurn(-180f, StartSwingSeconds);
    }

    public void SetSlidingRotation()
    {
        Transform.TweenLocalMove(SlideOffset, SlideMoveSeconds);
        HalfTurn(-180f, SlideSwingSeconds);
    }

    public void ReSetSlidingRotation()
    {
        Transform.TweenLocalMove(Vector3.Zero, SlideMoveSeconds);
        HalfTurn(180f, SlideSwingSeconds);
    }

    /// <summary>Round to the runner's face: the rig ends turned half a turn from behind the runner.</summary>
    public void SetWinningRotation()
    {
        var yaw = Angles.Wrap180(Transform.LocalEulerAngles.Y);
        var turn = yaw >= 0f ? 180f - yaw : -180f - yaw;
        Transform.TweenRotate(new Vector3(0f, turn, 0f), WinSwingSeconds, RotateMode.LocalAxisAdd).SetEase(Ease.InOutSine);
        SwingFor(WinSwingSeconds);
    }

    public void ZoomOutCamera()
    {
        var camera = mainCamera.Exists() ? mainCamera : mainCamera = FindMainCamera();
        if (camera is null)
        {
            return;
        }

        // Both legs are kept and played again while the camera stays the same; a zoom asked for
        // while one is still going on is made anew, as the first one was.
        if (_zoomOut is null || !ReferenceEquals(_zoomOut.Target, camera) || !_zoomOut.Restart())
        {
            _zoomIn = null;
            _zoomOut = Tweens.To(() => camera.FieldOfView, v => camera.FieldOfView = v, ZoomedOutFieldOfView, ZoomSeconds, camera)
                .OnComplete(() =>
                {
                    if (_zoomIn is null || !ReferenceEquals(_zoomIn.Target, camera) || !_zoomIn.Restart())
                    {
                        _zoomIn = Tweens.To(() => camera.FieldOfView, v => camera.FieldOfView = v, RestFieldOfView, ZoomSeconds, camera);
                    }
                });
        }
    }

    private Tween? _zoomOut;
    private Tween? _zoomIn;

    /// <summary>
    /// Turns the rig's world orientation about its own vertical axis. The flash ease settles only
    /// part of the way (0.298 of it), which the rig's rest yaw allows for.
    /// </summary>
    private void HalfTurn(float degrees, float seconds)
    {
        if (GameSettings.Current.ReducedMotion)
        {
            // The same resting pose, reached in one smooth turn instead of the flash ease's swing out and back.
            Transform.TweenRotate(new Vector3(0f, degrees * FlashHalfTurnEnd / 180f, 0f), seconds, RotateMode.LocalAxisAdd).SetEase(Ease.InOutSine);
        }
        else
        {
            Transform.TweenRotate(new Vector3(0f, degrees, 0f), seconds, RotateMode.LocalAxisAdd).SetEase(Ease.Flash);
        }

        SwingFor(seconds);
    }

    private float _swingUntil = float.NegativeInfinity;

    private void SwingFor(float seconds) => _swingUntil = MathF.Max(_swingUntil, Time.Now + seconds);

    /// <summary>
    /// A swing is under way. The flash ease sweeps the view well past where it settles, so what
    /// the screen shows mid-swing is no guide to left and right.
    /// </summary>
    public bool IsSwinging => Time.Now < _swingUntil;

    // The rig's own camera is the scene's main one; while a scene loads, the engine's main camera
    // may still be the old scene's.
    private Camera? FindMainCamera() => GetComponentInChildren<Camera>() ?? Camera.Main;
}
