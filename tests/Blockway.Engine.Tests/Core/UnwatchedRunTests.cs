/*
 * Compares an engine that runs unwatched with a normal one. For particles, two hosts with the same
 * scene and seed run side by side, and their counts, fades and random numbers must agree after
 * each frame. Static lookups such as GameObject.Find use the current engine, so the test makes the
 * right one current before each lookup. The other tests check that components marked LooksOnly are
 * not stepped and that settings never reach the disk.
 */
using System.Numerics;

namespace Blockway.Engine.Tests.Core;

/// <summary>An unwatched engine (the solver's) skips what is only seen or stored, and nothing the game reads changes.</summary>
public class UnwatchedRunTests
{
    /// <summary>
    /// Both hosts need the same seed, or their random numbers could not be compared. The puff emits
    /// for 0.3 s and its particles live 0.45 s, so it is gone after about 45 frames at normal
    /// speed, well within the 90 that are run.
    /// </summary>
    private static HeadlessHost Host(bool unwatched) =>
        new(e => e.Scenes.Register("S", _ =>
        {
            var loop = new GameObject("loop");
            loop.Transform.Position = new Vector3(5f, 0f, 0f);
            loop.AddComponent(new ParticleSystem { EmissionRate = 40f, Burst = 6, StartLifetime = 0.7f, Shape = ParticleShape.Cone });
            var puff = new GameObject("puff");
            puff.AddComponent(new ParticleSystem
            {
                Loop = false, Duration = 0.3f, EmissionRate = 25f, Burst = 4, StartLifetime = 0.45f, DestroyOnFinish = true,
                Shape = ParticleShape.Box,
            });
        }), seed: 11, unwatched: unwatched);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Particles_keep_their_counts_their_end_and_the_shared_random_sequence(bool changing)
    {
        using var watched = Host(false);
        using var unwatched = Host(true);
        watched.Boot("S");
        unwatched.Boot("S");
        for (var frame = 0; frame < 90; frame++)
        {
            if (changing)
            {
                // Lifetimes changed mid-run, time slowed and then stopped, the loop cleared and played again, then
                // a lifetime shorter than the one before.
                foreach (var host in new[] { watched, unwatched })
                {
                    // Without this, Find and the changes below would reach the other host's loop.
                    host.Engine.MakeCurrent();
                    var loop = GameObject.Find("loop")!.GetComponent<ParticleSystem>()!;
                    switch (frame)
                    {
                        case 20:
                            loop.StartLifetime = 0.25f;
                            host.Engine.Time.TimeScale = 0.37f;
                            break;
                        case 35:
                            loop.StartLifetime = 1.1f;
                            break;
                        case 50:
                            // For five frames no game time passes, so particles must neither age
                            // nor appear in either engine.
                            host.Engine.Time.TimeScale = 0f;
                            break;
                        case 55:
                            host.Engine.Time.TimeScale = 1.6f;
                            // Clear removes the living particles and Stop ends the emission, so
                            // the system stays empty until Play at frame 58.
                            loop.Clear();
                            loop.Stop();
                            break;
                        case 58:
                            loop.Play();
                            break;
                        case 70:
                            // Shorter than the batches before it, at an unchanged frame time.
                            loop.StartLifetime = 0.3f;
                            break;
                    }
                }
            }

            watched.Frame();
            unwatched.Frame();
            foreach (var name in new[] { "loop", "puff" })
            {
                watched.Engine.MakeCurrent();
                var seen = GameObject.Find(name)?.GetComponent<ParticleSystem>();
                unwatched.Engine.MakeCurrent();
                var unseen = GameObject.Find(name)?.GetComponent<ParticleSystem>();
                // The puff destroys itself when finished. Comparing null with null in each frame
                // makes both puffs vanish on the same one.
                Assert.Equal(seen is null, unseen is null);
                Assert.Equal(seen?.ParticleCount, unseen?.ParticleCount);
                if (seen is not null && unseen is not null)
                {
                    // Every particle's age, through the colour it fades by, to the bit.
                    Assert.Equal(Fades(watched, seen), Fades(unwatched, unseen));
                }
            }
        }

        // The short puff finished and went on the same frame in both; the draws match to the last.
        unwatched.Engine.MakeCurrent();
        Assert.Null(GameObject.Find("puff"));
        // Both generators began with the same seed, so equal values here mean that the unwatched
        // run used up as many random numbers as the watched one. Skipping a draw for an unseen
        // particle would shift what the game draws next.
        Assert.Equal(watched.Engine.Random.Value, unwatched.Engine.Random.Value);
    }

    /// <summary>
    /// Sorted, because the two engines may hold the same particles in a different order. Alpha
    /// stands in for age, since the colour fades over a particle's life.
    /// </summary>
    private static float[] Fades(HeadlessHost host, ParticleSystem system)
    {
        host.Engine.MakeCurrent();
        return Enumerable.Range(0, system.ParticleCount).Select(i => system.GetParticle(i).Color.A).Order().ToArray();
    }

    /// <summary>
    /// Logs its callbacks to show what the attribute leaves out in an unwatched engine: Update and
    /// LateUpdate. Awake, Start and OnDisable still run.
    /// </summary>
    [LooksOnly]
    private sealed class Glow : Component
    {
        public readonly List<string> Calls = new();

        protected internal override void Awake() => Calls.Add("awake");

        protected internal override void Start() => Calls.Add("start");

        protected internal override void Update() => Calls.Add("update");

        protected internal override void LateUpdate() => Calls.Add("late");

        protected internal override void OnDisable() => Calls.Add("disable");
    }

    /// <summary>
    /// Two frames give start and two pairs of update and late. The first disable comes from
    /// SetActive(false), the second from clearing Enabled after the object is active again. The
    /// frames run while it is off add nothing.
    /// </summary>
    [Theory]
    [InlineData(false, "awake start update late update late disable disable")]
    [InlineData(true, "awake start disable disable")]
    public void A_component_that_only_shapes_the_picture_is_not_stepped_unwatched(bool unwatched, string expected)
    {
        using var host = Host(unwatched);
        host.Boot("S");
        var glow = new GameObject("glow").AddComponent<Glow>();
        host.Frames(2);
        glow.GameObject.SetActive(false);
        host.Frame();
        glow.GameObject.SetActive(true);
        glow.Enabled = false;
        host.Frames(2);
        Assert.Equal(expected, string.Join(" ", glow.Calls));
    }

    [Fact]
    public void Stored_settings_are_kept_in_memory_and_never_written()
    {
        using var host = Host(true);
        host.Boot("S");
        host.Engine.Settings.SetInt("coins", 30);
        // Flush, 400 frames and Shutdown all pass with a changed value in memory, and none of them
        // may write it.
        host.Engine.Settings.Flush();
        host.Frames(400);
        host.Engine.Shutdown();
        Assert.Equal(30, host.Engine.Settings.GetInt("coins"));
        // The value counts as settled although no file exists, and it can still be read after
        // Shutdown.
        Assert.False(host.Engine.Settings.IsDirty);
        Assert.Null(host.Engine.Settings.LastError);
        Assert.False(File.Exists(host.Engine.Settings.Path));
        // Not even the folder may be created.
        Assert.False(Directory.Exists(host.DataDirectory));
    }
}
