using System.Collections;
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
        if (GameManager.Instance is { gamePaused: false })
        {
            if (Input.GetKeyDown(Key.RightArrow) || Input.GetKeyDown(Key.D))
            {
                isRightButtonPressed = true;
                onButtonDown?.Invoke();
            }

            if (Input.GetKeyUp(Key.RightArrow) || Input.GetKeyUp(Key.D))
            {
                isRightButtonPressed = false;
                onButtonDown?.Invoke();
            }

            if (Input.GetKeyDown(Key.LeftArrow) || Input.GetKeyDown(Key.A))
            {
                isLeftButtonPressed = true;
                onButtonDown?.Invoke();
            }

            if (Input.GetKeyUp(Key.LeftArrow) || Input.GetKeyUp(Key.A))
            {
                isLeftButtonPressed = false;
                onButtonDown?.Invoke();
            }

            if (Input.GetKeyDown(Key.DownArrow) || Input.GetKeyDown(Key.S))
            {
                MovePlatformDown();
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

    public void MovePlatformLeft()
    {
        if (LaneMovesBlocked)
        {
            return;
        }

        CheckPlatformPosition();
        if (Player.Instance is { isSliding: true })
        {
            Current?.MoveRight();
        }
        else
        {
            Current?.MoveLeft();
        }
    }

    public void MovePlatformRight()
    {
        if (LaneMovesBlocked)
        {
            return;
        }

        CheckPlatformPosition();
        if (Player.Instance is { isSliding: true })
        {
            Current?.MoveLeft();
        }
        else
        {
            Current?.MoveRight();
        }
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
