/*
 * Times a headless frame in which physics has to handle a long row of colliders. Setup boots a
 * scene filled by Build, runs it until its lists have grown, and refuses to go on unless the
 * runner has made contacts and stands at its walking height. Frame then advances that same host,
 * so each measured frame continues from the state the last one left. Runner moves itself and
 * counts contacts, while Bob shifts the first MovingBlocks blocks to add moving colliders to the
 * load.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockway.Engine;

namespace Blockway.Benchmarks;

/// <summary>
/// One frame of a level-sized scene: 2,000 objects, 400 of them with box colliders (a path of
/// blocks with trigger markers above it), and a runner body walking along the path.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Colliders = 400;
    private const int Objects = 2000;
    private const float BlockLength = 2f;

    private HeadlessHost _host = null!;

    /// <summary>Blocks moved every frame, as tweens and shakes move them.</summary>
    [Params(0, 40)]
    public int MovingBlocks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(e => e.Scenes.Register("Path", _ => Build()), frameTime: 0.02f, rethrow: false);
        _host.Boot("Path");
        // Walk the whole path once so every pool and list has reached its working size.
        _host.Frames(1000);
        // A runner that fell or touched nothing would still give a timing, but of a much cheaper
        // scene, so the state is checked before anything is measured.
        var runner = GameEngine.Current.Scenes.FindFirst<Runner>()!;
        if (runner.Contacts == 0 || MathF.Abs(runner.Transform.Position.Y - 1f) > 0.01f)
        {
            throw new InvalidOperationException($"The runner is not walking the path (y {runner.Transform.Position.Y}, {runner.Contacts} contacts).");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Frame();

    private void Build()
    {
        // Counts objects so the last loop can top the scene up to Objects: 360 blocks, 40 markers
        // and the runner make 401, leaving 1,599 decorations.
        var made = 0;
        var blocks = Colliders * 9 / 10;
        var markers = Colliders - blocks;
        for (var i = 0; i < blocks; i++)
        {
            var block = new GameObject("Block" + i) { Tag = "Blocking" };
            block.Transform.Position = new Vector3(0, 0, i * BlockLength);
            block.AddComponent<BoxCollider>().Size = new Vector3(3, 1, BlockLength);
            if (i < MovingBlocks)
            {
                block.AddComponent<Bob>().Phase = i;
            }

            made++;
        }

        for (var i = 0; i < markers; i++)
        {
            var marker = new GameObject("Marker" + i) { Tag = "JumpTrigger" };
            // One marker per nine blocks, over the fifth of each group: i = 0 gives z = 8, and i =
            // 39 gives z = 710, still short of the last block at 718.
            marker.Transform.Position = new Vector3(0, 1.5f, (i * 9 + 4) * BlockLength);
            var box = marker.AddComponent<BoxCollider>();
            box.Size = new Vector3(3, 2, 1);
            box.IsTrigger = true;
            made++;
        }

        var runner = new GameObject("Runner") { Tag = "Player" };
        runner.Transform.Position = new Vector3(0, 1f, 0);
        runner.AddComponent<Rigidbody>();
        runner.AddComponent<BoxCollider>();
        runner.AddComponent<Runner>().End = (blocks - 1) * BlockLength;
        made++;

        // Scenery without colliders fills up the rest, as decorations under the blocks.
        for (var i = 0; made < Objects; i++, made++)
        {
            _ = new GameObject("Decor" + i);
        }
    }

    private sealed class Runner : Component
    {
        public float End;
        public int Contacts;

        protected internal override void FixedUpdate()
        {
            var p = Transform.Position + new Vector3(0, 0, 10f * Time.DeltaTime);
            // Past the last block's centre the runner returns to the start, so the walk lasts for
            // any number of frames.
            Transform.Position = p.Z > End ? new Vector3(0, 1f, 0) : p;
        }

        protected internal override void OnCollisionEnter(Collision collision) => Contacts++;

        protected internal override void OnTriggerEnter(Collider other) => Contacts += other.CompareTag("JumpTrigger") ? 1 : 0;
    }

    private sealed class Bob : Component
    {
        public int Phase;
        private float _t;

        protected internal override void Update()
        {
            _t += Time.DeltaTime;
            var p = Transform.Position;
            // Height is set from the sine rather than added to, so a block stays within 0.01 of
            // zero and never drifts; Phase keeps neighbours out of step.
            Transform.Position = new Vector3(p.X, 0.01f * MathF.Sin(_t * 5f + Phase), p.Z);
        }
    }
}
