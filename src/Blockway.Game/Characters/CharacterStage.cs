using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Keeps the 3D character stand standing in its place of the customisation view at any window
/// shape: it sits at a fixed depth in front of the camera, on the bottom edge of the interface
/// area kept free for it, scaled so that the stand and its character fill that area's height.
/// </summary>
public sealed class CharacterStage : Component
{
    /// <summary>The interface area the stand shows through.</summary>
    public RectTransform? stageArea;

    /// <summary>The camera that draws the stand; the main camera when unset.</summary>
    public Camera? viewCamera;

    /// <summary>Distance in front of the camera, in world units.</summary>
    public float distance = 12f;

    /// <summary>Height of the stand with its character, in the stage's own units.</summary>
    public float contentHeight = 4.4f;

    /// <summary>Width the stand needs, in the stage's own units.</summary>
    public float contentWidth = 3.6f;

    /// <summary>Share of the area the content fills.</summary>
    public float fill = 0.9f;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var camera = viewCamera.Exists() ? viewCamera : Camera.Main;
        if (!stageArea.Exists() || !camera.Exists() || Screen.Width <= 0 || Screen.Height <= 0)
        {
            return;
        }

        var r = stageArea.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        var (origin, direction) = camera.ScreenPointToRay(new Vector2(r.X + r.Width / 2f, Screen.Height - (r.Y + r.Height)));
        var forward = camera.Transform.Forward;
        var along = Vector3.Dot(direction, forward);
        if (along <= 1e-3f)
        {
            return;
        }

        var viewHeight = 2f * distance * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * Angles.Deg2Rad * 0.5f);
        var areaHeight = r.Height / Screen.Height * viewHeight;
        var areaWidth = r.Width / Screen.Height * viewHeight;
        var scale = fill * MathF.Min(areaHeight / contentHeight, areaWidth / contentWidth);
        Transform.Position = origin + direction * (distance / along);
        Transform.Rotation = Angles.Euler(0f, Angles.ToEuler(camera.Transform.Rotation).Y, 0f);
        Transform.LocalScale = new Vector3(scale, scale, scale);
    }
}
