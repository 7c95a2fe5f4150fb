using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// One square block of the runner's path. It sits in a lane (in line at lane 0) and knows how to
/// place itself, slide one lane, drop when it is an upper block, join its halves, hold, rotate and
/// colour itself. The player never addresses it directly: the controller forwards each action to
/// its current block.
/// </summary>
public sealed class Platform : Component
{
    public const string BlockingTag = "Blocking";
    public const string HoldingBlockStopperTag = "HoldingBlockStopper";
    public const string HoldingBlockRstopTag = "HoldingBlockRstop";
    public const string IsRotatedTrigger = "IsRotated";

    /// <summary>Uniform scale a revealed block grows to.</summary>
    public const float RevealedScale = 3.35f;

    /// <summary>Lane number; 0 is on the centre line, positive lanes lie on the runner's left.</summary>
    public int currentPos;

    public Vector3 endPos;

    /// <summary>Width of one lane in the parent's local units.</summary>
    public float stepSize = 5f;

    public Vector3 startRotation;
    public float startYPos;
    public MeshRenderer? rendererMat;
    public Material? StartMaterial;
    public bool isFixed;

    /// <summary>1-based running number of the block within the level.</summary>
    public int currentIndex;

    public bool isUpperBlock;
    public GameObject? upperBlockFenceRef;
    public GameObject? LeftFence;
    public GameObject? RightFence;
    public bool isHalfBlockSystem;
    public GameObject? halfBlockLeft;
    public GameObject? halfBlockRight;
    public GameObject? currentCoin;
    public bool isHoldingBlockSystem;
    public float BlockSpeed = 2f;
    public GameObject? HoldingBlock;
    public bool isStopping;
    public bool isRightStop;
    public bool isRotatingBlock;
    public GameObject? RotatingBlock;
    public Animator? RotatingBlockAnimator;
    public Turn turn = Turn.Straight;

    /// <summary>Duration of a lane move and of a drop, from the runner's speed.</summary>
    public float PlatformSpeed = 0.35f;

    internal const float ShakeDuration = 0.35f;
    internal const float ShakeStrength = 5f;
    internal const int ShakeVibrato = 10;

    private Tween? _shake;
    internal const float ShakeRandomness = 10f;

    protected override void Awake()
    {
        rendererMat = GetComponent<MeshRenderer>();
        StartMaterial = rendererMat?.Material;
        var unaligned = PlatformMovement.Instance?.GetUnallignedPlatformColor() ?? Color.White;
        if (isUpperBlock)
        {
            Paint(unaligned);
        }

        if (isHalfBlockSystem)
        {
            PaintHalves(unaligned);
        }
    }

    protected override void Start()
    {
        startRotation = Transform.EulerAngles;
        startYPos = Transform.Position.Y;
        endPos += Transform.Right * Transform.LocalScale.X;
    }

    protected override void Update()
    {
        // Every block steps each frame: the run's state is looked up once, and the scale (which
        // nothing here changes) read once.
        var state = GameState.Current;
        var transform = Transform;
        var hidden = transform.LocalScale == Vector3.Zero;
        if (currentPos == 0 && !isUpperBlock && !isHalfBlockSystem)
        {
            Paint(Color.White);
        }

        if (isHalfBlockSystem && halfBlockLeft.Exists() && halfBlockRight.Exists())
        {
            var joined = halfBlockLeft.Transform.LocalPosition.Y > -1.1f && halfBlockRight.Transform.LocalPosition.Y < 1.1f;
            PaintHalves(joined ? Color.White : state.PlatformMovement?.GetUnallignedPlatformColor() ?? Color.White);
        }

        var controller = state.PlatformMovement;
        // A block drifts only once its piece has popped up: drifting unseen, it would be gone before
        // the player could hold it.
        if (isHoldingBlockSystem && !isStopping && controller is not null && !controller.isHolding && !hidden)
        {
            _inLine ??= (transform.LocalPosition, HoldingBlock.Exists() ? HoldingBlock.Transform.LocalPosition : Vector3.Zero);
            SlideDrifting(transform, -Directions.Up * (3.1f * BlockSpeed * Time.DeltaTime));
        }

        var speed = state.Player?.speed ?? 0f;
        PlatformSpeed = speed <= 0f ? 0.35f : Math.Clamp(3.9025f / speed, 0.22f, 0.35f);

        if (_laneWaits)
        {
            // A lane move stopped at the runner's side goes on once the runner has gone by.
            StartLaneTween();
        }

        // Until its piece pops up (its scale changes) nothing here can change: no lane moves, no drift.
        if (hidden)
        {
            RestUntilMoved(transform);
        }
    }

    /// <summary>Places the block in its start lane (or raised, for slot 3) and sets an upper block's fences.</summary>
    public void SetPlatform(int slot)
    {
        if (isUpperBlock)
        {
            RightFence?.SetActive(slot < 0);
            LeftFence?.SetActive(slot > 0);
            if (upperBlockFenceRef.Exists() && slot is -1 or 1)
            {
                var fence = upperBlockFenceRef.Transform;
                var p = fence.LocalPosition;
                fence.LocalPosition = new Vector3(p.X, p.Y, slot < 0 ? -2.24f : 2.24f);
                fence.LocalEulerAngles = new Vector3(-90f, slot < 0 ? 270f : 90f, 0f);
            }
        }

        var local = Transform.LocalPosition;
        if (slot == 3)
        {
            // Raised: lifted three lanes' worth, the old height moving into z.
            Transform.LocalPosition = new Vector3(local.X, 3f * stepSize, local.Y);
            return;
        }

        currentPos = slot;
        var offset = slot * stepSize;
        Transform.LocalPosition = turn switch
        {
            Turn.Left => new Vector3(offset, local.Y, local.Z),
            Turn.Right => new Vector3(-offset, local.Y, local.Z),
            _ => new Vector3(local.X, local.Y, offset),
        };
    }

    /// <summary>One lane to the runner's right (lane number down by one).</summary>
    public void MoveRight()
    {
        if (IsHidden)
        {
            return;
        }

        if (isUpperBlock || isHalfBlockSystem || isHoldingBlockSystem || currentPos <= -2)
        {
            StuckFeedback();
            return;
        }

        PlaySound(s => s.moveBlockSound);
        currentPos--;
        ShakeBlock(BlockTweens.Then.Lane);
    }

    /// <summary>One lane to the runner's left (lane number up by one).</summary>
    public void MoveLeft()
    {
        if (IsHidden)
        {
            return;
        }

        if (isUpperBlock || isHalfBlockSystem || isHoldingBlockSystem || currentPos >= 2)
        {
            StuckFeedback();
            return;
        }

        PlaySound(s => s.moveBlockSound);
        currentPos++;
        ShakeBlock(BlockTweens.Then.Lane);
    }

    /// <summary>Drops an upper block into the path.</summary>
    public void MoveDown()
    {
        if (IsHidden || !isUpperBlock)
        {
            return;
        }

        PlaySound(s => s.moveBlockSound);
        isUpperBlock = false;
        ShakeBlock(BlockTweens.Then.Drop);
    }

    /// <summary>Moves the two halves together.</summary>
    public void JoinHalfBlocksInOne()
    {
        if (!isHalfBlockSystem || !halfBlockLeft.Exists() || !halfBlockRight.Exists() ||
            halfBlockLeft.Transform.LocalScale == Vector3.Zero)
        {
            return;
        }

        PlaySound(s => s.moveBlockSound);
        var left = halfBlockLeft.Transform;
        var right = halfBlockRight.Transform;
        if (Kept is { } kept)
        {
            kept.Shake(this, left, ShakeNow, BlockTweens.Then.Lift, -0.4f);
            kept.Shake(this, right, ShakeNow, BlockTweens.Then.Lift, 0.4f);
            return;
        }

        Shake(left).OnStart(() => left.TweenLocalMoveY(-0.4f, 0.2f));
        Shake(right).OnStart(() => right.TweenLocalMoveY(0.4f, 0.2f));
    }

    /// <summary>Where a drifting block's carriage and walkable part stood before its first drift.</summary>
    private (Vector3 Carriage, Vector3 Walkable)? _inLine;

    /// <summary>
    /// Puts a drifting block back in line as it stood before it first drifted (a rewind to before
    /// it turns its drift back too); from there it drifts again unless held.
    /// </summary>
    public void ReturnToLine()
    {
        if (_inLine is not { } start)
        {
            return;
        }

        Transform.LocalPosition = start.Carriage;
        if (HoldingBlock.Exists())
        {
            HoldingBlock.Transform.LocalPosition = start.Walkable;
        }
    }

    /// <summary>Pushes the holding part along its own up axis, once per frame while a control is held.</summary>
    public void MoveHoldingPlatform()
    {
        if (!HoldingBlock.Exists() || HoldingBlock.Transform.LocalScale == Vector3.Zero || !isHoldingBlockSystem || isRightStop)
        {
            return;
        }

        // Only a block that has grown is pulled: a step taken while it is hidden or still growing
        // is blown up by the growth and throws the held part off the path.
        if (Transform.LocalScale.X < RevealedScale - 0.05f)
        {
            return;
        }

        SlideDrifting(HoldingBlock.Transform, Directions.Up * (BlockSpeed * Time.DeltaTime));
    }

    /// <summary>How far below a sliding block's top a runner's feet may be for the block to come in under it.</summary>
    public const float StepOnDepth = 0.5f;

    /// <summary>
    /// Slides part of a drifting block (the carriage or its walkable block) by <paramref name="localOffset"/>
    /// in the part's own frame. A block that comes in under the runner's feet takes it on its top
    /// (<see cref="TakeRunnerOnTop"/>); one that would strike a runner further down in the gap stops
    /// at its side rather than push it across.
    /// </summary>
    private void SlideDrifting(Transform part, Vector3 localOffset)
    {
        var offset = part.TransformDirection(localOffset);
        var solid = HoldingBlock.Exists() ? HoldingBlock.GetComponent<BoxCollider>() : null;
        if (solid is { Enabled: true, IsTrigger: false } && RunnerBelowTop(solid.WorldBounds.Translated(offset), out _) > StepOnDepth)
        {
            return;
        }

        part.Position += offset;
        if (solid is not null)
        {
            TakeRunnerOnTop(solid);
        }
    }

    /// <summary>
    /// The one rule for a block moving sideways into the runner, whatever frame the move comes on:
    /// if the runner's feet are at most <see cref="StepOnDepth"/> below the block's top, the block
    /// has come in under it, and the runner is set on the top. Left to the physics, the block's side
    /// would win over its top once the runner has sunk a little into the gap, and push the runner
    /// across and off the path.
    /// </summary>
    private static void TakeRunnerOnTop(BoxCollider solid)
    {
        if (!solid.Enabled || solid.IsTrigger)
        {
            return;
        }

        var depth = RunnerBelowTop(solid.WorldBounds, out var runner);
        if (depth <= 0f || depth > StepOnDepth)
        {
            return;
        }

        runner!.Transform.Position += Directions.Up * depth;
        if (runner.GetComponent<Rigidbody>() is { } rb && rb.Velocity.Y < 0f)
        {
            rb.Velocity = rb.Velocity with { Y = 0f };
        }
    }

    /// <summary>How far the runner's feet are below the top of <paramref name="box"/> where the two overlap; 0 where they do not.</summary>
    private static float RunnerBelowTop(in Bounds box, out Player? runner)
    {
        runner = Player.Instance;
        var feet = runner.Exists() ? runner.GetComponent<BoxCollider>() : null;
        if (feet is not { Enabled: true })
        {
            return 0f;
        }

        var body = feet.WorldBounds;
        // Any depth counts: a runner only just below the top sinks further in the next physics step.
        const float skin = 1e-3f;
        var meets = box.Min.X < body.Max.X - skin && box.Max.X > body.Min.X + skin &&
                    box.Min.Z < body.Max.Z - skin && box.Max.Z > body.Min.Z + skin &&
                    box.Min.Y < body.Max.Y - skin && box.Max.Y > body.Min.Y + skin;
        var depth = box.Max.Y - body.Min.Y;
        return meets && depth > skin ? depth : 0f;
    }

    /// <summary>Plays the rotation of a rotating block's turning part, once.</summary>
    public void MoveRotatingplatform()
    {
        if (!RotatingBlock.Exists() || RotatingBlock.Transform.LocalScale == Vector3.Zero || !isRotatingBlock)
        {
            return;
        }

        RotatingBlockAnimator?.SetTrigger(IsRotatedTrigger);
        isRotatingBlock = false;
    }

    /// <summary>Settle step after a completed lane move or drop.</summary>
    public void ResetTransform()
    {
        ResetPlatformColor();
        Transform.EulerAngles = startRotation;
    }

    /// <summary>Spawns the settle effect and, when the block is in line, reveals its coin.</summary>
    public void ResetPlatformColor()
    {
        var effects = SpecialEffectsManager.Instance;
        if (effects?.brickSettleEffect is not null)
        {
            effects.InstantiateEffect(effects.brickSettleEffect, Transform.Position + new Vector3(0f, 4f, 0f));
        }

        if (currentPos == 0 && currentCoin.Exists())
        {
            if (Kept is { } kept)
            {
                kept.GrowCoin(currentCoin.Transform);
            }
            else
            {
                currentCoin.Transform.TweenScale(new Vector3(3f, 3f, 3f), 0.1f);
            }
        }
    }

    /// <summary>The block's own material colour (no-op without a renderer).</summary>
    public void Paint(Color color)
    {
        if (rendererMat.Exists())
        {
            rendererMat.Material.Color = color;
        }
    }

    public Color CurrentColor => rendererMat.Exists() ? rendererMat.Material.Color : Color.White;

    /// <summary>Hidden while its way piece has not popped up.</summary>
    public bool IsHidden => Transform.LocalScale == Vector3.Zero;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(HoldingBlockStopperTag))
        {
            isStopping = true;
        }
        else if (other.CompareTag(HoldingBlockRstopTag))
        {
            isRightStop = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(HoldingBlockStopperTag))
        {
            isStopping = false;
        }
        else if (other.CompareTag(HoldingBlockRstopTag))
        {
            isRightStop = false;
        }
    }

    internal void StartLaneTween()
    {
        _laneWaits = false;
        _laneLast = Transform.LocalPosition;
        var target = stepSize * currentPos;
        var end = turn == Turn.Right ? -target : target;
        var axis = turn == Turn.Left || turn == Turn.Right ? 0 : 2;
        if (Kept is { } kept)
        {
            _lane = kept.Lane(this, axis, end, PlatformSpeed);
            return;
        }

        var tween = axis == 0 ? Transform.TweenLocalMoveX(end, PlatformSpeed) : Transform.TweenLocalMoveZ(end, PlatformSpeed);
        _lane = tween;
        _laneStep ??= LaneStep;
        tween.OnUpdate(_laneStep).OnComplete(ResetTransform);
    }

    internal void StartDrop()
    {
        if (Kept is { } kept)
        {
            kept.Drop(this, -6.5f, PlatformSpeed);
            return;
        }

        Transform.TweenLocalMoveY(-6.5f, PlatformSpeed).OnComplete(ResetTransform);
    }

    /// <summary>The level's kept block tweens; none outside a level's path (a block made on its own).</summary>
    private static BlockTweens? Kept => PlatformMovement.Instance?.BlockTweens;

    private Tween? _lane;
    private Action? _laneStep;
    private Vector3 _laneLast;

    /// <summary>Set while a lane move waits at the runner's side for the runner to fall past.</summary>
    private bool _laneWaits;

    /// <summary>After each step of a lane move: the block comes in under the runner, or stops at its side.</summary>
    internal void LaneStep()
    {
        if (GetComponent<BoxCollider>() is not { Enabled: true, IsTrigger: false } solid)
        {
            return;
        }

        if (RunnerBelowTop(solid.WorldBounds, out _) > StepOnDepth)
        {
            Transform.LocalPosition = _laneLast;
            // A kept tween may since play on another block: only this block's own is stopped.
            if (_lane is { } lane && ReferenceEquals(lane.Target, Transform))
            {
                lane.Kill();
            }

            _laneWaits = true;
            return;
        }

        _laneLast = Transform.LocalPosition;
        TakeRunnerOnTop(solid);
    }

    private void StuckFeedback()
    {
        PlaySound(s => s.stuckBlockSound);
        ShakeBlock();
    }

    /// <summary>
    /// Shakes the block itself, then does <paramref name="then"/>. A shake still running is finished
    /// first: a new shake starts from the pose it finds, and one started mid-shake would leave the
    /// block tilted for good, its box standing proud of the path.
    /// </summary>
    private void ShakeBlock(BlockTweens.Then then = BlockTweens.Then.Nothing)
    {
        // A kept tween may since play on another block: only this block's own is finished.
        if (_shake is { IsActive: true } && ReferenceEquals(_shake.Target, Transform))
        {
            _shake.Complete();
        }

        if (Kept is { } kept)
        {
            _shake = kept.Shake(this, Transform, ShakeNow, then);
            return;
        }

        _shake = Shake(Transform);
        _shake.OnStart(then switch
        {
            BlockTweens.Then.Lane => StartLaneTween,
            BlockTweens.Then.Drop => StartDrop,
            _ => null,
        });
    }

    private static float ShakeNow => GameSettings.Current.ReducedMotion ? 0f : ShakeStrength;

    private static Tween Shake(Transform t) => t.TweenShakeRotation(ShakeDuration, ShakeNow, ShakeVibrato, ShakeRandomness, true);

    private static void PlaySound(Func<SoundManager, AudioClip?> pick)
    {
        var sounds = SoundManager.Instance;
        var clip = sounds is null ? null : pick(sounds);
        if (clip is not null)
        {
            sounds!.PlaySound(clip);
        }
    }

    private void PaintHalves(Color color)
    {
        PaintHalf(halfBlockLeft, color);
        PaintHalf(halfBlockRight, color);
    }

    private static void PaintHalf(GameObject? half, Color color)
    {
        var r = half.Exists() ? half.GetComponent<MeshRenderer>() : null;
        if (r is not null)
        {
            r.Material.Color = color;
        }
    }
}
