using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The camera rig under the runner. It follows the runner by being its child; this adds the short
/// swings: behind the runner as the walk starts, down and around during a slide, round to the
/// character at the finish, and a zoom-out as a turn comes up.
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

    /// <summary>Where the slide takes the rig: 2 down and 7 along the runner's forward.</summary>
    public static readonly Vector3 SlideOffset = new(0f, -2f, 7f);

    /// <summary>The rig's world orientation when it was created.</summary>
    public Quaternion startRotation;

    public Camera? mainCamera;

    protected override void Awake()
    {
        startRotation = Transform.Rotation;
        mainCamera = FindMainCamera();
    }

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

    public void SetWinningRotation() => HalfTurn(180f, WinSwingSeconds);

    public void ZoomOutCamera()
    {
        var camera = mainCamera.Exists() ? mainCamera : mainCamera = FindMainCamera();
        if (camera is null)
        {
            return;
        }

        Tweens.To(() => camera.FieldOfView, v => camera.FieldOfView = v, ZoomedOutFieldOfView, ZoomSeconds, camera)
            .OnComplete(() => Tweens.To(() => camera.FieldOfView, v => camera.FieldOfView = v, RestFieldOfView, ZoomSeconds, camera));
    }

    /// <summary>
    /// Turns the rig's world orientation about its own vertical axis. The flash ease settles only
    /// part of the way (0.298 of it), which the rig's rest yaw allows for.
    /// </summary>
    private void HalfTurn(float degrees, float seconds) =>
        Transform.TweenRotate(new Vector3(0f, degrees, 0f), seconds, RotateMode.LocalAxisAdd).SetEase(Ease.Flash);

    // The rig's own camera is the scene's main one; while a scene loads, the engine's main camera
    // may still be the old scene's.
    private Camera? FindMainCamera() => GetComponentInChildren<Camera>() ?? Camera.Main;
}
