namespace Blockway.Engine;

/// <summary>Tweens of a camera's settings; the camera is the target, so destroying it ends them.</summary>
public static class CameraTweens
{
    /// <summary>Tweens the vertical field of view (degrees) to <paramref name="end"/>.</summary>
    public static Tween TweenFieldOfView(this Camera camera, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Tweens.To(() => camera.FieldOfView, v => camera.FieldOfView = v, end, duration, camera);
    }
}
