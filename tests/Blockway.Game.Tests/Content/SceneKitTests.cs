/*
 * Checks that SceneKit.Root places an object in the scene being built and throws for any other, by
 * keeping the first scene and handing it to the second scene's builder.
 */
using Blockway.Engine;
using Xunit;

namespace Blockway.Game.Tests;

public sealed class SceneKitTests
{
    [Fact]
    public void A_builder_root_lands_in_its_scene_and_a_root_meant_for_another_scene_is_refused()
    {
        Scene? first = null;
        GameObject? made = null;
        Exception? stray = null;
        using var host = ServiceHost.Start(scene =>
        {
            first = scene;
            // Record.Exception, in the builder below, catches the refusal so that "Second" still
            // finishes loading.
            made = SceneKit.Root(scene, "Made");
        }, register: engine => engine.Scenes.Register("Second", _ => stray = Record.Exception(() => SceneKit.Root(first!, "Stray"))));

        Assert.Same(first, made!.Scene);
        SceneManager.LoadScene("Second");
        host.Frames(2);
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        Assert.Contains("'Stray'", Assert.IsType<InvalidOperationException>(stray).Message);
    }
}
