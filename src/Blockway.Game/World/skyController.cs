/*
 * Passes the sun's direction and colour and an offset from the camera to the shaders as global
 * values every frame. OnEnable finds the renderer and the light, Update publishes the values, and
 * LateUpdate holds the dome upright.
 */
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The sky dome: follows the sun and the camera through the sky material's global values.</summary>
public sealed class skyController : Component
{
    public Light? directional;
    public MeshRenderer? _rendy;
    public float skyDynamics = 0.1f;

    protected override void OnEnable()
    {
        _rendy ??= GetComponent<MeshRenderer>();
        // A light that is already assigned is kept; otherwise the first directional one in
        // Light.All is taken.
        if (directional is null)
        {
            foreach (var light in Light.All)
            {
                if (light.Type == LightType.Directional)
                {
                    directional = light;
                    break;
                }
            }
        }

        if (_rendy is not null)
        {
            _rendy.Enabled = true;
        }
    }

    protected override void Update()
    {
        if (directional.Exists())
        {
            // The light's backward axis points from the scene towards the sun; w is 0 because this
            // is a direction, not a point.
            var back = Vector3.Transform(Directions.Back, directional.Transform.Rotation);
            Shader.SetGlobalVector("_SunDirection", new Vector4(back, 0f));
            Shader.SetGlobalColor("_Directional", directional.Color);
        }

        var camera = Camera.Main;
        if (camera is not null)
        {
            var p = camera.Transform.Position;
            // The camera's ground position, scaled down: with 0.1, x = 50 gives 5.
            Shader.SetGlobalVector("_Off", new Vector4(p.X * skyDynamics, p.Z * skyDynamics, 0f, 0f));
        }
    }

    /// <summary>
    /// Undoes any rotation taken over from a parent or set during Update.
    /// </summary>
    protected override void LateUpdate() => Transform.Rotation = Quaternion.Identity;
}
