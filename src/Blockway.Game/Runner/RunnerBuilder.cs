using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.PathGeometry;
using static Blockway.Game.SceneKit;

namespace Blockway.Game;

internal static class RunnerBuilder
{
    /// <summary>
    /// The runner: its body and collider, the walk and its rewinds, the effects it carries, and the
    /// camera rig. The character model is added by the runner itself as it wakes.
    /// </summary>
    public static (GameObject Runner, Player Player, NewTutorialTimeRewind TutorialRewind, GameObject FinishParticles) Build(Scene scene)
    {
        var runner = Root(scene, "Runner", RunnerStart, new Vector3(0f, 90f, 0f), tag: Player.PlayerTag);
        var body = runner.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        Box(runner, new Vector3(2f * RunnerHalfWidth, RunnerHeight, 2f * RunnerHalfDepth), new Vector3(0f, RunnerHeight / 2f, 0f));
        // The walk comes before the rewinds, so a playback step lands the runner exactly on each recorded pose.
        var player = runner.AddComponent<Player>();
        var rewind = runner.AddComponent<TimeRewind>();
        var tutorialRewind = runner.AddComponent<NewTutorialTimeRewind>();

        var smoke = Node("Smoke", runner.Transform, new Vector3(0f, 0.15f, -0.5f), new Vector3(-60f, 0f, 0f), active: false);
        RunnerEffects.AddDust(smoke);
        player.smokeParticles = smoke;
        var finish = Node("FinishParticles", runner.Transform, new Vector3(0f, 7f, 0f), new Vector3(90f, 0f, 0f));
        EffectTemplates.AddConfetti(finish);
        player.FinishParticles = finish;
        var halo = Node("ReviveHalo", runner.Transform, Vector3.Zero, active: false);
        RunnerEffects.AddHalo(halo);
        rewind.Revivehalo = halo;
        tutorialRewind.Revivehalo = halo;

        var rig = Node("CameraRig", runner.Transform, Vector3.Zero, new Vector3(0f, CameraFollowPlayer.RestYaw, 0f));
        rig.AddComponent<CameraFollowPlayer>();
        var cameraObject = Node("MainCamera", rig.Transform, new Vector3(0f, 14f, -12.5f), new Vector3(33f, 0f, 0f), tag: Camera.MainCameraTag);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CameraFollowPlayer.RestFieldOfView;
        camera.NearClip = 0.5f;
        camera.FarClip = 600f;
        cameraObject.AddComponent<AudioListener>();
        return (runner, player, tutorialRewind, finish);
    }
}
