using System.Globalization;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The endless run: the path starts with plain pieces and is laid out piece by piece ahead of the
/// runner from proven pieces (<see cref="EndlessPieces"/>); the runner's speed rises with the
/// piece it is on. Pieces well behind the runner are destroyed with their pick-ups, and the
/// controller's and the generator's lists let go of them, so what the run holds stays bounded however
/// long it lasts. A death offers the one revive as in any level; the distance is kept as the world's
/// best by the run's tracker.
/// </summary>
public sealed class EndlessRun : Component
{
    /// <summary>Plain pieces the path starts with.</summary>
    public const int LeadIn = 2;

    /// <summary>Pieces laid beyond the one the runner is on.</summary>
    public const int Ahead = 4;

    /// <summary>Pieces kept behind the runner's: a revive rewinds it 2.5 s, at top speed under two pieces.</summary>
    public const int Behind = 3;

    /// <summary>Pieces laid so far (the lead-in included).</summary>
    public int laid = LeadIn;

    /// <summary>Pieces destroyed behind the runner so far.</summary>
    public int recycled;

    /// <summary>Pieces laid without a proof: plain ones, when every draw was lost or the proofs fell behind.</summary>
    public int unproven;

    /// <summary>The numbers of the pieces laid without a proof, the latest few.</summary>
    public readonly Queue<int> unprovenPieces = new();

    private EndlessPieces? _pieces;

    /// <summary>The supply of proven pieces (for the bench and tests).</summary>
    public EndlessPieces? Pieces => _pieces;

    /// <summary>The run of a world's endless path from <paramref name="seed"/>.</summary>
    public static RunMode Mode(World world, int seed) =>
        new(RunKind.Endless, world, "Endless " + world, PathGenerator.Write(Enumerable.Range(0, LeadIn).Select(_ => PathGenerator.PlainPiece()).ToArray()))
        {
            SpeedLevel = EndlessPieces.SpeedLevelOf(0),
            Title = "Endless",
            Seed = seed,
        };

    /// <summary>A fresh seed for each run, from the game's seeded random numbers.</summary>
    public static int NewSeed() => Rand.Range(0, int.MaxValue);

    protected override void Start()
    {
        var mode = RunMode.Active;
        var world = mode?.World ?? World.Monsoon;
        _pieces = new EndlessPieces(world, PathDice.Hash(string.Create(CultureInfo.InvariantCulture, $"endless|{world}|{mode?.Seed ?? 0}")), LeadIn);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Endless run in {world} (seed {mode?.Seed ?? 0})"));
    }

    protected override void Update()
    {
        if (Player.Instance is not { } runner || LevelGenerator.Instance is not { } generator || PlatformMovement.Instance is not { } controller ||
            _pieces is null)
        {
            return;
        }

        var onPiece = Math.Max(0, runner.currentPlatformIndex - 1) / SolveResult.BlocksPerWay;
        while (laid <= onPiece + Ahead && generator.ways.Count == laid)
        {
            if (!Lay(generator, onPiece))
            {
                break;
            }
        }

        KeepSpeed(runner, onPiece);
        while (recycled < onPiece - Behind)
        {
            Recycle(generator, controller, recycled);
            recycled++;
        }
    }

    protected override void OnDestroy()
    {
        _pieces?.Dispose();
        _pieces = null;
        // Playing again (the game-over panel's replay) lays a fresh path: a best distance is won by
        // reading blocks as they come, not by learning one path by heart.
        if (RunMode.Active is { Kind: RunKind.Endless } mode)
        {
            RunMode.Active = mode with { Seed = NewSeed() };
        }
    }

    /// <summary>Lays the next proven piece; false when none is ready yet and the runner is not close to the end.</summary>
    private bool Lay(LevelGenerator generator, int onPiece)
    {
        EndlessPiece piece;
        if (GameSetup.Launch.FixedStep)
        {
            // A fixed-step run waits for the proof, so it lays the same path on any machine.
            piece = _pieces!.Take();
        }
        else if (!_pieces!.TryTake(out piece))
        {
            if (laid > onPiece + 2)
            {
                return false;
            }

            // The proofs fell behind the runner (a very slow machine): a plain piece needs none.
            piece = new EndlessPiece(laid, PathGenerator.PlainPiece(), EndlessPieces.SpeedLevelOf(laid), false);
            Log.Warning("Endless run: the proofs fell behind; a plain piece is laid");
        }

        if (!piece.Proven)
        {
            unproven++;
            unprovenPieces.Enqueue(laid);
            if (unprovenPieces.Count > 8)
            {
                unprovenPieces.Dequeue();
            }
        }

        generator.AppendWay(piece.Way);
        laid++;
        return true;
    }

    private static void KeepSpeed(Player runner, int onPiece)
    {
        if (runner.HasStopped || runner.IsReviveOffered || runner.tempSpeed <= 0f)
        {
            return;
        }

        var target = runner.SpeedForLevel(EndlessPieces.SpeedLevelOf(onPiece));
        if (MathF.Abs(target - runner.tempSpeed) < 1e-4f)
        {
            return;
        }

        // Mid-turn the runner walks at the turn's speed; it takes the new one when the turn ends.
        if (MathF.Abs(runner.speed - runner.tempSpeed) < 1e-4f)
        {
            runner.speed = target;
        }

        runner.tempSpeed = target;
    }

    /// <summary>Destroys piece <paramref name="index"/> and its pick-ups; the lists let go of it and its blocks (their numbering stays).</summary>
    private static void Recycle(LevelGenerator generator, PlatformMovement controller, int index)
    {
        if (index >= generator.ways.Count)
        {
            return;
        }

        var from = index * SolveResult.BlocksPerWay;
        for (var i = from; i < from + SolveResult.BlocksPerWay && i < controller.platforms.Count; i++)
        {
            if (controller.platforms[i] is { } block && block.currentCoin.Exists())
            {
                Destroy(block.currentCoin);
            }
        }

        if (generator.ways[index] is { } piece && piece.Exists())
        {
            Destroy(piece);
        }

        controller.platforms.DropBefore(Math.Min(from + SolveResult.BlocksPerWay, controller.platforms.Count));
        generator.ways.DropBefore(index + 1);
    }
}
