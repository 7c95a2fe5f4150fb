using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// A view of the scene from its transform, looking along its forward axis. The field of view is
/// vertical, so a wider window shows more at the sides and never crops the height.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Colour where nothing is drawn; the horizon colour of the sky.</summary>
    public Color BackgroundColor { get; set; } = new(0.49f, 0.71f, 0.89f);

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Width over height of the window the camera draws into.</summary>
    public static float Aspect => GameEngine.Current.ScreenWidth / (float)GameEngine.Current.ScreenHeight;

    /// <summary>The first enabled camera whose object is tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main => GameEngine.HasCurrent ? GameEngine.Current.Render.MainCamera : null;

    /// <summary>World to camera space: x right, y up, z forward, without the transform's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(pose, out var inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Where a world point lands on the screen: x and y in pixels with y growing upwards, z the
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var engine = Engine;
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        var f = 1f / MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * Angles.Deg2Rad * 0.5f);
        var aspect = engine.ScreenWidth / (float)engine.ScreenHeight;
        var depth = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        var ndcX = p.X * f / aspect / depth;
        var ndcY = p.Y * f / depth;
        return new Vector3((ndcX * 0.5f + 0.5f) * engine.ScreenWidth, (ndcY * 0.5f + 0.5f) * engine.ScreenHeight, p.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels, y up): its origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var engine = Engine;
        var f = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * Angles.Deg2Rad * 0.5f);
        var aspect = engine.ScreenWidth / (float)engine.ScreenHeight;
        var x = (screen.X / engine.ScreenWidth * 2f - 1f) * f * aspect;
        var y = (screen.Y / engine.ScreenHeight * 2f - 1f) * f;
        var dir = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1f), Transform.Rotation));
        return (Transform.Position, dir);
    }

    protected internal override void OnEnable() => Engine.Render.Add(this);

    protected internal override void OnDisable() => Engine.Render.Remove(this);
}
