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
    public static PlatformMovement? Instance;

    public EventDelegatesConstants.OnButtonDown? onButtonDown;

    /// <summary>All blocks of the level in generation order: entry i has currentIndex i + 1.</summary>
    public List<Platform> platforms = new();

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
        platforms = new List<Platform>();
        currentPlatform = 0;
        wayIndex = 1;
    }

    protected override void OnEnable() => onButtonDown += PerformPlatformMovementAction;

    protected override void OnDisable() => onButtonDown -= PerformPlatformMovementAction;

    protected override void Update()
    {
        UpdateScreenMapping();
        if (GameManager.Instance is { gamePaused: false })
        {
            PollLaneKeys();
            if (Input.GetKeyDown(Key.DownArrow) || Input.GetKeyDown(Key.S))
            {
                MovePlatformDown();
            }

            if (Input.GetKeyDown(Key.UpArrow) || Input.GetKeyDown(Key.W) || Input.GetKeyDown(Key.Space))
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

    private void PollLaneKeys()
    {
        var rightHeld = Input.GetKey(Key.RightArrow) || Input.GetKey(Key.D);
        var leftHeld = Input.GetKey(Key.LeftArrow) || Input.GetKey(Key.A);
        // A key pressed and let go between two frames still counts as a press.
        var rightPress = !_rightByKeys && (rightHeld || Input.GetKeyDown(Key.RightArrow) || Input.GetKeyDown(Key.D));
        var leftPress = !_leftByKeys && (leftHeld || Input.GetKeyDown(Key.LeftArrow) || Input.GetKeyDown(Key.A));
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

    public void AddPlatforms(Platform platform) => platforms.Add(platform);

    public Color GetUnallignedPlatformColor() => GameManager.Instance?.currentWorld switch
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

    /// <summary>The dispatch run on every press and release.</summary>
    public void PerformPlatformMovementAction()
    {
        if (isLeftButtonPressed && isRightButtonPressed)
        {
            JoinHalfPlatformsTogether();
        }
        else if (isLeftButtonPressed)
        {
            if (Current is { isRotatingBlock: true })
            {
                RotatePlatform();
            }

            if (Current is not { isRotatingBlock: true })
            {
                MovePlatformLeft();
            }
        }
        else if (isRightButtonPressed)
        {
            if (Current is { isRotatingBlock: true })
            {
                RotatePlatform();
            }

            if (Current is not { isRotatingBlock: true })
            {
                MovePlatformRight();
            }
        }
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

        CheckPlatformPosition();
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
    /// go to the screen's left. Near side-on views keep the last mapping, so a camera swinging past
    /// the lane axis does not flicker it.
    /// </summary>
    public void UpdateScreenMapping()
    {
        var block = Current;
        var camera = Player.Instance?.cameraFollower?.mainCamera ?? Camera.Main;
        if (block is null || camera is null || !camera.Exists())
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
        CheckPlatformPosition();
        Current?.MoveDown();
    }

    public void MoveHoldingPlatform()
    {
        CheckPlatformPosition();
        Current?.MoveHoldingPlatform();
    }

    public void RotatePlatform()
    {
        CheckPlatformPosition();
        Current?.MoveRotatingplatform();
    }

    public void JoinHalfPlatformsTogether()
    {
        CheckPlatformPosition();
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
        while (currentPlatform < platforms.Count)
        {
            var block = platforms[currentPlatform];
            if (block.currentPos != 0)
            {
                return;
            }

            var runnerIndex = Player.Instance?.currentPlatformIndex ?? 0;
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

            block.Paint(GetUnallignedPlatformColor());
            return;
        }
    }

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

        var blocks = ways[wayIndex].GetComponentsInChildren<Platform>();
        StartCoroutine(GradualPlatformPopup(blocks));
        Log.Warning("Way Index " + currentPlatformIndex);
        wayIndex++;
    }

    /// <summary>Grows the blocks of a revealed way piece one after another.</summary>
    public IEnumerator GradualPlatformPopup(Platform[] blocks)
    {
        for (var i = 0; i < 8 && i < blocks.Length; i++)
        {
            var block = blocks[i];
            block.CoinScale();
            block.Transform.TweenScale(Platform.RevealedScale, 0.75f).SetEase(Ease.InOutElastic);
            if (block.isUpperBlock && block.upperBlockFenceRef.Exists())
            {
                block.upperBlockFenceRef.Transform.TweenScale(new System.Numerics.Vector3(1f, 2.8f, 1f), 0.75f).SetEase(Ease.InOutElastic);
            }

            yield return new WaitForSeconds(0.1f);
        }
    }

    /// <summary>The current block, or null when every block has been passed.</summary>
    public Platform? Current => currentPlatform < platforms.Count ? platforms[currentPlatform] : null;

    private bool LaneMovesBlocked => Player.Instance is { JumpingAllowed: true } || SwipeInput.Instance is { isSwiping: true };

    internal static void ResetStatics() => Instance = null;
}
