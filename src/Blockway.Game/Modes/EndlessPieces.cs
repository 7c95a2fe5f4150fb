using System.Collections.Concurrent;

namespace Blockway.Game;

/// <summary>
/// The pieces of an endless path, drawn and proven one after another on a worker thread a few
/// pieces ahead of the run: each is checked and won by the solver, with a person's reaction time,
/// after the pieces before it and at the speed it will be run at, before the run may take it.
/// </summary>
public sealed class EndlessPieces : IDisposable
{
    /// <summary>Pieces proven and waiting at most; the worker rests while they wait.</summary>
    public const int Stock = 3;

    /// <summary>Draws of a piece before a plain one takes its place.</summary>
    public const int Tries = 6;

    /// <summary>Pieces per step up in the mix of kinds.</summary>
    public const int PiecesPerTier = 6;

    /// <summary>Speed levels gained per piece: the top speed comes after about 160 pieces (some 6 km).</summary>
    public const float LevelsPerPiece = 0.5f;

    /// <summary>The level number of the top speed (15.5 units a second): past it the hardest mix is more than a person's hands can keep up with.</summary>
    public const int TopSpeedLevel = 80;

    private readonly BlockingCollection<EndlessPiece> _ready = new(Stock);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _worker;
    private readonly World _world;
    private readonly int _firstNumber;
    private PathDice _dice;
    private int _proofs;
    private int _refused;
    private volatile bool _adding;

    /// <param name="world">The world whose templates the pieces use.</param>
    /// <param name="seed">The path's seed.</param>
    /// <param name="firstNumber">The number of the first piece to make (the plain lead-in comes before it).</param>
    public EndlessPieces(World world, ulong seed, int firstNumber)
    {
        _world = world;
        _firstNumber = firstNumber;
        _dice = new PathDice(seed);
        _worker = Task.Factory.StartNew(Work, TaskCreationOptions.LongRunning);
    }

    /// <summary>Solver plays made so far.</summary>
    public int Proofs => Volatile.Read(ref _proofs);

    /// <summary>Draws the solver could not win (drawn again).</summary>
    public int Refused => Volatile.Read(ref _refused);

    /// <summary>The worker waits with a full stock: no proof is under way (the bench measures memory then).</summary>
    public bool Resting => _adding && _ready.Count >= Stock;

    /// <summary>Proven pieces waiting to be taken.</summary>
    public int Ready => _stop.IsCancellationRequested ? 0 : _ready.Count;

    /// <summary>The fault that stopped the worker, if one did.</summary>
    public Exception? Failure => _worker.Exception?.InnerException;

    public static int SpeedLevelOf(int number) => Math.Min(TopSpeedLevel, 1 + (int)(number * LevelsPerPiece));

    public static int TierOf(int number, int firstNumber) => Math.Min(PathGenerator.TopTier, Math.Max(0, number - firstNumber) / PiecesPerTier);

    /// <summary>The next piece if it is proven already.</summary>
    public bool TryTake(out EndlessPiece piece) => _ready.TryTake(out piece!);

    /// <summary>The next piece, waiting for its proof (a fixed-step run waits, so it lays the same path on any machine).</summary>
    public EndlessPiece Take()
    {
        try
        {
            return _ready.Take(_stop.Token);
        }
        catch (InvalidOperationException) when (Failure is { } failure)
        {
            throw new InvalidOperationException("The endless path's worker stopped: " + failure.Message, failure);
        }
    }

    private void Work()
    {
        var tail = new PathTail(PathGenerator.PlainPiece());
        try
        {
            for (var number = _firstNumber; !_stop.IsCancellationRequested; number++)
            {
                var speed = SpeedLevelOf(number);
                var way = PieceProver.NextProven(_world, ref _dice, tail, TierOf(number, _firstNumber), speed, Tries, out var refused, _stop.Token);
                Interlocked.Add(ref _proofs, refused + (way is null ? 0 : 1));
                Interlocked.Add(ref _refused, refused);
                var made = new EndlessPiece(number, way ?? PathGenerator.PlainPiece(), speed, way is not null);
                _adding = true;
                _ready.Add(made, _stop.Token);
                _adding = false;
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            _ready.CompleteAdding();
            if (_stop.IsCancellationRequested)
            {
                // The run is gone: nobody takes from the stock any more.
                _ready.Dispose();
                _stop.Dispose();
            }
        }
    }

    /// <summary>Stops the worker without waiting for it: the run's scene may be leaving, and a proof under way ends on its own.</summary>
    public void Dispose()
    {
        try
        {
            _stop.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The worker has ended and put its things away already.
        }
    }
}
