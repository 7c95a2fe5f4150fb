using System.Collections;
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The single controller of the level's blocks: keeps them in path order, tracks the current block
/// (the first one that still needs the player), turns control events into actions on it, runs the
/// alignment scan, and pops up the next way piece when the runner lands on the fourth block of the
/// present one.
/// </summary>
public sealed class PlatformMovement : Component
{
    public static PlatformMovement? Instance { get => GameState.Current.PlatformMovement; set => GameState.Current.PlatformMovement = value; }

    public EventDelegatesConstants.OnButtonDown? onButtonDown;

    /// <summary>All blocks of the level in generation order: entry i has currentIndex i + 1.</summary>
    public PathList<Platform> platforms = new();

    public Color unallignedMonsoonPlaformColor = Color.White;
    public Color unallignedLavaPlatformColor = Color.White;
    public Color unallignedDesertPlatformColor = Color.White;
    public Color unallignedIcePlatformColor = Color.White;

    /// <summary>List index of the current block; only ever grows.</summary>
    public int currentPlatform;

    /// <summary>Index of the next way piece to reveal; the first piece is never hidden.</summary>
    public int wayIndex = 1;

    public bool isRightButtonPressed;
    public bool isLeftButtonPressed;

    /// <summary>Set on every frame on which a control is held; the blocks' drift reads it.</summary>
    public bool isHolding;

    protected override void Awake()
    {
        Instance = this;
        platforms = new PathList<Platform>();
        currentPlatform = 0;
        wayIndex = 1;
        _blockPops = new ScaleTweenPool(Transform, new System.Numerics.Vector3(Platform.RevealedScale), 0.75f, Ease.InOutElastic, 16);
        _fencePops = new ScaleTweenPool(Transform, new System.Numerics.Vector3(1f, 2.8f, 1f), 0.75f, Ease.InOutElastic, 8);
        _coinPops = new ScaleTweenPool(Transform, new System.Numerics.Vector3(3f, 3f, 3f), 0.1f, Ease.InOutElastic, 8);
        BlockTweens = new BlockTweens(Transform, Platform.ShakeDuration, Platform.ShakeStrength, Platform.ShakeVibrato, Platform.ShakeRandomness, 8);
        // A letter pick-up takes its letter's mesh as it comes up in play: uploaded with the level instead.
        foreach (var letter in LetterTemplates.Meshes)
        {
            GameEngine.Current.Render.Preload(letter);
        }

        // Two pieces may grow in at once.
        _reveals.Add(new Reveal(this));
        _reveals.Add(new Reveal(this));
    }

    protected override void OnEnable() => onButtonDown += PerformPlatformMovementAction;

    protected override void OnDisable() => onButtonDown -= PerformPlatformMovementAction;

    protected override void Update()
    {
        UpdateScreenMapping();
        // While a panel is up (revive, win, pause) the keys move its focus, not the blocks.
        if (GameManager.Instance is { gamePaused: false } && !UiFocus.Current.Active)
        {
            var bindings = ControlBindings.Current;
            PollLaneKeys(bindings);
            if (bindings.Down(BindingAction.Drop))
            {
                MovePlatformDown();
            }

            if (bindings.Down(BindingAction.Jump))
            {
                Player.Instance?.jump();
            }
        }

        CheckPlatformPosition();
        if (isRightButtonPressed || isLeftButtonPressed)
        {
            MoveHoldingPlatform();
            isHolding = true;
        }
        else
        {
            isHolding = false;
        }
    }

    // Whether the keys hold each control, as last seen on an unpaused frame. The keys are read as
    // held or not rather than by their edges, so a key let go during a pause is let go on resume.
    private bool _rightByKeys;
    private bool _leftByKeys;

    private void PollLaneKeys(ControlBindings bindings)
    {
        // The join's keys hold both controls at once.
        var join = bindings.Held(BindingAction.Join);
        var joinDown = bindings.Down(BindingAction.Join);
        var rightHeld = join || bindings.Held(BindingAction.Right);
        var leftHeld = join || bindings.Held(BindingAction.Left);
        // A key pressed and let go between two frames still counts as a press.
        var rightPress = !_rightByKeys && (rightHeld || joinDown || bindings.Down(BindingAction.Right));
        var leftPress = !_leftByKeys && (leftHeld || joinDown || bindings.Down(BindingAction.Left));
        if (rightPress && leftPress)
        {
            // Both at once (a gamepad's join button): one dispatch joins, with no stray lane move first.
            _rightByKeys = _leftByKeys = true;
            isRightButtonPressed = isLeftButtonPressed = true;
            onButtonDown?.Invoke();
        }
        else if (rightPress)
        {
            _rightByKeys = isRightButtonPressed = true;
            onButtonDown?.Invoke();
        }
        else if (leftPress)
        {
            _leftByKeys = isLeftButtonPressed = true;
            onButtonDown?.Invoke();
        }

        if (_rightByKeys && !rightHeld)
        {
            _rightByKeys = isRightButtonPressed = false;
            onButtonDown?.Invoke();
        }

        if (_leftByKeys && !leftHeld)
        {
            _leftByKeys = isLeftButtonPressed = false;
            onButtonDown?.Invoke();
        }
    }

    public void AddPlatforms(Platform platform)
    {
        platforms.Add(platform);
        WayLine(platforms.Count / 8 + 1);
    }

    public Color GetUnallignedPlatformColor() => GameSettings.Unaligned(GameManager.Instance?.currentWorld ?? World.Monsoon, OwnUnallignedColor());

    private Color OwnUnallignedColor() => GameManager.Instance?.currentWorld switch
    {
        World.Monsoon => unallignedMonsoonPlaformColor,
        World.Ice => unallignedIcePlatformColor,
        World.Lava => unallignedLavaPlatformColor,
        World.Desert => unallignedDesertPlatformColor,
        _ => Color.White,
    };

    public void RightButtonEventTriggerUpdationValue(bool isPointerDown)
    {
        isRightButtonPressed = isPointerDown;
        onButtonDown?.Invoke();
    }

    public void LeftButtonEventTriggerUpdationValue(bool isPointerDown)
    {
        isLeftButtonPressed = isPointerDown;
        onButtonDown?.Invoke();
    }

    // The controls as the dispatch last saw them, so it can tell a press from a release.
    private bool _leftSeen;
    private bool _rightSeen;

    /// <summary>
    /// The dispatch run on every press and release. A press acts, a release never does: a press
    /// while the other control is held joins a split block, and on any other block acts for the
    /// control just pressed, so a player can keep a drifting block held with one control and fix
    /// the next block with the other.
    /// </summary>
    public void PerformPlatformMovementAction()
    {
        var pressedLeft = isLeftButtonPressed && !_leftSeen;
        var pressedRight = isRightButtonPressed && !_rightSeen;
        _leftSeen = isLeftButtonPressed;
        _rightSeen = isRightButtonPressed;
        if (!pressedLeft && !pressedRight)
        {
            return;
        }

        if (isLeftButtonPressed && isRightButtonPressed)
        {
            ScanForPress();
            if (Current is { isHalfBlockSystem: true })
            {
                JoinHalfPlatformsTogether();
                return;
            }

            if (pressedLeft && pressedRight)
            {
                return;
            }
        }

        TurnOrMove(left: pressedLeft);
    }

    /// <summary>
    /// A press turns a rotating block; it also moves that block when it is out of line, but never
    /// the block after it: one press acts on the one block the marker shows.
    /// </summary>
    private void TurnOrMove(bool left)
    {
        ScanForPress();
        var block = Current;
        if (block is { isRotatingBlock: true })
        {
            RotatePlatform();
            // A bridge already in line stays there: only one still out of line moves with the turn.
            if (Current != block || block.isRotatingBlock || block.currentPos == 0)
            {
                return;
            }
        }

        MoveTowardsScreenSide(left);
    }

    public void MovePlatformLeft() => MoveTowardsScreenSide(left: true);

    public void MovePlatformRight() => MoveTowardsScreenSide(left: false);

    /// <summary>A lane move towards the side of the screen the control names, as the camera shows the block.</summary>
    private void MoveTowardsScreenSide(bool left)
    {
        if (LaneMovesBlocked)
        {
            return;
        }

        ScanForPress();
        UpdateScreenMapping();
        if (left != controlsMirrored)
        {
            Current?.MoveLeft();
        }
        else
        {
            Current?.MoveRight();
        }
    }

    /// <summary>
    /// Set while the camera shows a block's left-hand lanes on the right of the screen (a slide's
    /// view looks back along the path), so the left control calls the block's MoveRight.
    /// </summary>
    public bool controlsMirrored;

    /// <summary>Game time of the latest change of <see cref="controlsMirrored"/>; negative before any.</summary>
    public float mappingChangedAt = -1f;

    /// <summary>
    /// The camera decides the mapping: one step to the current block's higher lanes (MoveLeft) must
    /// go to the screen's left. Near side-on views, and views mid-swing, keep the last mapping, so
    /// a camera swinging past the lane axis does not flicker it.
    /// </summary>
    public void UpdateScreenMapping()
    {
        var block = Current;
        var rig = Player.Instance?.cameraFollower;
        var camera = rig?.mainCamera ?? Camera.Main;
        if (block is null || camera is null || !camera.Exists() || rig is { IsSwinging: true })
        {
            return;
        }

        var shift = ScreenShiftOfLaneStep(block, camera.Transform);
        var mirrored = shift > MappingDeadZone ? true : shift < -MappingDeadZone ? false : controlsMirrored;
        if (mirrored != controlsMirrored)
        {
            controlsMirrored = mirrored;
            mappingChangedAt = Time.Now;
        }
    }

    /// <summary>How squarely a lane step must cross the view (the cosine to the camera's right) to set the mapping.</summary>
    private const float MappingDeadZone = 0.2f;

    /// <summary>
    /// How much one step to a higher lane goes towards the screen's right (positive) or left. It is
    /// the direction the camera calls right, not a projection, so a block the camera has swung past
    /// (a slide's view looks back) still moves the way the view of the path around it suggests.
    /// </summary>
    internal static float ScreenShiftOfLaneStep(Platform block, Transform camera) =>
        Vector3.Dot(LaneAxisOf(block), camera.Right);

    /// <summary>The world direction in which a block's lane number rises (where MoveLeft takes it).</summary>
    internal static Vector3 LaneAxisOf(Platform block)
    {
        var parent = block.Transform.Parent;
        return block.turn switch
        {
            Turn.Left => parent?.Right ?? Directions.Right,
            Turn.Right => -(parent?.Right ?? Directions.Right),
            _ => parent?.Forward ?? Directions.Forward,
        };
    }

    public void MovePlatformDown()
    {
        ScanForPress();
        Current?.MoveDown();
    }

    public void MoveHoldingPlatform()
    {
        ScanForPress();
        Current?.MoveHoldingPlatform();
    }

    public void RotatePlatform()
    {
        ScanForPress();
        Current?.MoveRotatingplatform();
    }

    public void JoinHalfPlatformsTogether()
    {
        ScanForPress();
        var block = Current;
        if (block is { isHalfBlockSystem: true } && block.halfBlockLeft.Exists() && block.halfBlockRight.Exists())
        {
            block.JoinHalfBlocksInOne();
            currentPlatform++;
        }
    }

    /// <summary>The alignment scan: walks the current block forward over blocks that need nothing more.</summary>
    public void CheckPlatformPosition()
    {
        _reachSeen = Player.Instance?.currentPlatformIndex ?? 0;
        Scan(_reachSeen);
    }

    /// <summary>The runner's block as the latest frame's scan saw it: what the marker was drawn from.</summary>
    private int _reachSeen;

    /// <summary>
    /// The scan a press runs first. It judges reach by the runner's block as the frame's scan saw
    /// it, so a landing between that frame and the press cannot move the current block on from the
    /// one the marker showed.
    /// </summary>
    private void ScanForPress() => Scan(_reachSeen);

    private void Scan(int runnerIndex)
    {
        while (currentPlatform < platforms.Count)
        {
            var block = platforms[currentPlatform];
            if (block.currentPos != 0)
            {
                return;
            }

            if (!block.isFixed && !block.isRotatingBlock && !block.isUpperBlock && !block.isHoldingBlockSystem &&
                currentPlatform - runnerIndex <= 2)
            {
                block.isFixed = true;
                currentPlatform++;
                continue;
            }

            if (block.isFixed && !block.isUpperBlock && !block.isHoldingBlockSystem && !block.isHalfBlockSystem && !block.isRotatingBlock)
            {
                currentPlatform++;
                continue;
            }

            if (block.isHoldingBlockSystem && IsSecured(block))
            {
                // Held in line: the block after it is the player's to fix now, not only once the
                // runner stands on this one. It still drifts if let go; its hold sign stays on.
                currentPlatform++;
                continue;
            }

            block.Paint(GetUnallignedPlatformColor());
            return;
        }
    }

    /// <summary>A drifting block pulled back to its stop and held there.</summary>
    private bool IsSecured(Platform block) => block.isRightStop && (isLeftButtonPressed || isRightButtonPressed) && !block.IsHidden;

    /// <summary>
    /// The runner has reached a drifting block: the block after it is current, unless the scan has
    /// already moved past it while it was held.
    /// </summary>
    public void HoldingBlockPassed(Platform block)
    {
        var next = block.currentIndex;
        if (next > currentPlatform && next <= platforms.Count)
        {
            currentPlatform = next;
        }
    }

    /// <summary>The start of the warning line each way piece's reveal writes, a trace of the run's progress.</summary>
    public const string WayIndexLine = "Way Index ";

    /// <summary>Reveals the next way piece when the runner lands on the fourth block of the present one.</summary>
    public void EnableNextWay(int currentPlatformIndex)
    {
        if (wayIndex * 8 - 4 != currentPlatformIndex)
        {
            return;
        }

        var ways = LevelGenerator.Instance?.ways;
        if (ways is null || wayIndex >= ways.Count)
        {
            return;
        }

        var reveal = FreeReveal();
        ways[wayIndex].GetComponentsInChildren(reveal.Blocks);
        reveal.Routine.Rewind();
        reveal.Running = RestartCoroutine(reveal.Running, reveal.Routine);
        Log.Warning(WayLine(wayIndex));
        wayIndex++;
    }

    /// <summary>The kept tweens the blocks of this level shake and move through.</summary>
    internal BlockTweens? BlockTweens { get; private set; }

    // The reveal's log line for each way, made as the level is laid out: a reveal in play writes no new text.
    private readonly List<string> _wayLines = new();

    private string WayLine(int way)
    {
        while (_wayLines.Count <= way)
        {
            _wayLines.Add(WayIndexLine + (_wayLines.Count * 8 - 4));
        }

        return _wayLines[way];
    }

    // Reveals in progress and done: each keeps its list of blocks and its routine for the next piece.
    private readonly List<Reveal> _reveals = new();

    private Reveal FreeReveal()
    {
        foreach (var r in _reveals)
        {
            if (r.Running is null or { IsFinished: true })
            {
                return r;
            }
        }

        var made = new Reveal(this);
        _reveals.Add(made);
        return made;
    }

    private sealed class Reveal
    {
        public Reveal(PlatformMovement owner) => Routine = new PopupRoutine(owner, Blocks);

        public readonly List<Platform> Blocks = new(32);
        public readonly PopupRoutine Routine;
        public Coroutine? Running;
    }

    /// <summary>
    /// <see cref="GradualPlatformPopup"/> as a routine object that can be run again: each step grows
    /// the next block, then waits the popup step.
    /// </summary>
    private sealed class PopupRoutine(PlatformMovement owner, List<Platform> blocks) : IEnumerator
    {
        private int _next;

        public object? Current { get; private set; }

        public void Rewind()
        {
            _next = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            if (_next >= 8 || _next >= blocks.Count)
            {
                Current = null;
                return false;
            }

            owner.Pop(blocks[_next++]);
            Current = PopupStep;
            return true;
        }

        public void Reset() => Rewind();
    }

    private static readonly WaitForSeconds PopupStep = new(0.1f);

    // Enough for two pieces growing in at once; more are made when needed.
    private ScaleTweenPool? _blockPops;
    private ScaleTweenPool? _fencePops;
    private ScaleTweenPool? _coinPops;

    /// <summary>Grows the blocks of a revealed way piece one after another.</summary>
    public IEnumerator GradualPlatformPopup(Platform[] blocks)
    {
        for (var i = 0; i < 8 && i < blocks.Length; i++)
        {
            Pop(blocks[i]);
            yield return PopupStep;
        }
    }

    private void Pop(Platform block)
    {
        if (block.currentCoin.Exists())
        {
            _coinPops!.Play(block.currentCoin.Transform);
        }

        _blockPops!.Play(block.Transform);
        if (block.isUpperBlock && block.upperBlockFenceRef.Exists())
        {
            _fencePops!.Play(block.upperBlockFenceRef.Transform);
        }
    }

    /// <summary>The current block, or null when every block has been passed.</summary>
    public Platform? Current => currentPlatform < platforms.Count ? platforms[currentPlatform] : null;

    private bool LaneMovesBlocked => Player.Instance is { JumpingAllowed: true } || SwipeInput.Instance is { isSwiping: true };
}
