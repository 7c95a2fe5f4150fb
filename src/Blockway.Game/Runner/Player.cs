using System.Globalization;
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The runner: walks by itself along the path of blocks at the level's speed, turns, jumps and
/// slides at the path's markers, tells the controller which block it stands on, and ends the run
/// at the finish line or by dying, with one revive for a rewarded video.
/// </summary>
public sealed class Player : Component
{
    public const string PlayerTag = "Player";
    public const string RightTriggerTag = "RightTrigger";
    public const string LeftTriggerTag = "LeftTrigger";
    public const string HoldingblockTriggerTag = "HoldingblockTrigger";
    public const string JumpTriggerTag = "JumpTrigger";
    public const string SlideTriggerTag = "SlideTrigger";
    public const string ResetSlideTriggerTag = "ResetSlideTrigger";
    public const string RespawnTag = "Respawn";
    public const string SpikeTag = "Spike";
    public const string TurnComingUpTag = "TurnComingUpCallback";
    public const string FinishTag = "Finish";
    public const string TutorialStartTag = "TutorialStart";
    public const string TutorialMidTag = "TutorialMid";
    public const string TutorialEndTag = "TutorialEnd";

    public const string SpeedParameter = "speed";
    public const string SlideParameter = "slideTrigger";
    public const string WonParameter = "isWon";

    /// <summary>No level walks faster than this, in units per second.</summary>
    public const float MaxSpeed = 22.85f;

    public const float RightTurnSpeed = 12f;
    public const float LeftTurnSpeed = 18f;
    public const float TurnSeconds = 0.34f;
    public const float JumpRiseSpeed = 45f;
    public const float JumpSeconds = 0.5f;
    public const float WinScreenDelay = 2f;

    /// <summary>Time scale while the revive is offered: the game all but stands still.</summary>
    public const float ReviveOfferTimeScale = 0.001f;

    /// <summary>Feet this far below a block's top, on a contact with its top, still count as standing on it.</summary>
    public const float LandingTolerance = 0.25f;

    public static Player? Instance { get => GameState.Current.Player; set => GameState.Current.Player = value; }

    public float baseSpeed = 9.5f;
    public float speedMultiplierPerLevel = 0.075f;

    /// <summary>Current forward speed in units per second of game time.</summary>
    public float speed;

    /// <summary>The level's walking speed, restored after a turn.</summary>
    public float tempSpeed;

    /// <summary>Target orientation of the latest turn, as Euler angles.</summary>
    public Vector3 rotation;

    public bool isSliding;
    public bool IsJumping;

    /// <summary>The runner is inside a jump zone.</summary>
    public bool JumpingAllowed;

    /// <summary>currentIndex of the block the runner landed on last; 0 before the first landing.</summary>
    public int currentPlatformIndex;

    /// <summary>The level number, read on the first frame.</summary>
    public int lvl;

    public CameraFollowPlayer? cameraFollower;
    public Animator? anim;
    public GameObject? smokeParticles;

    /// <summary>A rewarded-video revive has been granted in this run.</summary>
    public bool RevivedOnce;

    public GameObject? revivePanel;
    public GameObject? FinishParticles;

    private Action? _jumpStop;
    private Action? _gameOverScreen;
    private Action? _turnDone;
    private RewardedVideoSubscription? _rewards;
    private Tween? _turn;
    private readonly List<Platform> _passedDrifting = new();
    private bool _finished;
    private bool _reviveOffered;
    private bool _gameOver;

    /// <summary>The run has reached the finish line.</summary>
    public bool IsFinished => _finished;

    /// <summary>The run is over for good: the game-over panel is up, the runner stands still and the controls are dead.</summary>
    public bool IsGameOver => _gameOver;

    /// <summary>The runner no longer moves: it finished or the game is over.</summary>
    public bool HasStopped => _finished || _gameOver;

    /// <summary>The revive is offered and has been neither granted nor declined.</summary>
    public bool IsReviveOffered => _reviveOffered && (revivePanel is null || revivePanel is { IsLive: true });

    protected override void Awake()
    {
        FinishParticles?.SetActive(false);
        Instance = this;
        var selection = CharacterSelection.Instance;
        if (selection.Exists())
        {
            selection.InstantiateCharacter(Transform);
            if (selection.useDebugSpeedSliders)
            {
                baseSpeed = selection.debugBaseSpeed;
                speedMultiplierPerLevel = selection.deubgLevelSpeedMultiplier;
            }
        }

        anim = GetComponentInChildren<Animator>();
        cameraFollower = GetComponentInChildren<CameraFollowPlayer>();
        _jumpStop = jumpStop;
        _gameOverScreen = GameOverScreen;
        _turnDone = RestoreSpeedAfterTurn;
    }

    protected override void OnEnable() => (_rewards ??= new RewardedVideoSubscription(onRewardedVideoEvent)).Subscribe();

    protected override void OnDisable() => _rewards?.Unsubscribe();

    protected override void Start()
    {
        isSliding = false;
        rotation = Transform.EulerAngles;
        lvl = LevelGenerator.Instance?.GetCurrentLevelNumber() ?? 0;
    }

    protected override void FixedUpdate()
    {
        var t = Transform;
        var dt = Time.DeltaTime;
        t.Position += t.Forward * (dt * speed);
        if (IsJumping)
        {
            t.Translate(Directions.Up * (JumpRiseSpeed * dt));
            // Rescheduled on every jumping step; the first one due ends the jump.
            Invoke(_jumpStop!, JumpSeconds);
        }
    }

    // --- Walking ---------------------------------------------------------------------------------

    /// <summary>The walking speed of level number <paramref name="levelNumber"/>.</summary>
    public float SpeedForLevel(int levelNumber) => MathF.Min(baseSpeed + speedMultiplierPerLevel * levelNumber, MaxSpeed);

    public void StartWalking()
    {
        speed = SpeedForLevel(LevelGenerator.Instance?.GetCurrentLevelNumber() ?? 0);
        tempSpeed = speed;
        Log.Info("<color=red><b>Player Speed :: </b></color>" + speed.ToString(CultureInfo.InvariantCulture));
        smokeParticles?.SetActive(true);
        anim?.SetFloat(SpeedParameter, 1f);
        cameraFollower?.StartRotation();
    }

    public void jump()
    {
        if (JumpingAllowed && !_gameOver)
        {
            IsJumping = true;
        }
    }

    public void jumpStop() => IsJumping = false;

    public void RotateRight() => Turn(RightTurnSpeed, 90f);

    public void RotateLeft() => Turn(LeftTurnSpeed, -90f);

    private void Turn(float turnSpeed, float degrees)
    {
        speed = turnSpeed;
        rotation.Y = Transform.EulerAngles.Y + degrees;
        // The last turn, once ended, is played again: a turn in play makes no tween of its own.
        if (_turn is null || !_turn.Restart(rotation, TurnSeconds))
        {
            _turn = Transform.TweenRotate(rotation, TurnSeconds).SetEase(Ease.InOutSine).OnComplete(_turnDone);
        }
    }

    private void RestoreSpeedAfterTurn()
    {
        // A runner that has finished stays where it stopped.
        if (!_finished)
        {
            speed = tempSpeed;
        }
    }

    public void TriggerSlideAnimation()
    {
        if (isSliding)
        {
            return;
        }

        isSliding = true;
        cameraFollower?.SetSlidingRotation();
        anim?.SetBool(SlideParameter, true);
    }

    public void ResetSlideAnimation()
    {
        if (!isSliding)
        {
            return;
        }

        isSliding = false;
        cameraFollower?.ReSetSlidingRotation();
        anim?.SetBool(SlideParameter, false);
    }

    // --- Contacts --------------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.Tag)
        {
            case RightTriggerTag:
                RotateRight();
                break;
            case LeftTriggerTag:
                RotateLeft();
                break;
            case HoldingblockTriggerTag:
                EnterHoldingBlock(other);
                break;
            case JumpTriggerTag:
                JumpingAllowed = true;
                break;
            case SlideTriggerTag:
                TriggerSlideAnimation();
                break;
            case ResetSlideTriggerTag:
                ResetSlideAnimation();
                break;
            case RespawnTag:
                Log.Info("Respawn");
                if (!NewTutorialManager.istutorial)
                {
                    Log.Info("respawn callback");
                    Log.Info(other.GameObject.Name);
                }

                Die();
                break;
            case TutorialStartTag:
            case TutorialMidTag:
            case TutorialEndTag:
                other.GameObject.GetComponent<TutorialZone>()?.RunnerEntered(this);
                break;
            case SpikeTag:
                Die();
                break;
            case TurnComingUpTag:
                cameraFollower?.ZoomOutCamera();
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        switch (other.Tag)
        {
            case JumpTriggerTag:
                JumpingAllowed = false;
                break;
            case TutorialStartTag:
            case TutorialMidTag:
                other.GameObject.GetComponent<TutorialZone>()?.RunnerLeft(this);
                break;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag(FinishTag))
        {
            Finish();
        }

        // The halves of a split block, a drifting block's walkable part and a drawbridge's plank
        // are the block's own children: the block is the nearest one up the tree.
        var block = other.GetComponentInParent<Platform>();
        if (block is null)
        {
            return;
        }

        if (other.CompareTag(Platform.BlockingTag))
        {
            // Only a contact with the top counts as landing: one with the side, feet a little below
            // the top, is a runner falling past it.
            var onTop = collision.Normal.Y > 0.5f && Transform.Position.Y >= collision.Collider.WorldBounds.Max.Y - LandingTolerance;
            LandOn(block.currentIndex, onTop);
        }

        if (block.isUpperBlock)
        {
            Die();
        }
    }

    /// <summary>
    /// A runner can drop over a block (down a slide, or at the end of a jump) and land on top of
    /// one further on. The blocks it passed over still reveal their way piece, and a current
    /// block left behind is given up, so the controls act on the blocks ahead. A falling runner
    /// that only grazes a block's side has skipped nothing.
    /// </summary>
    private void LandOn(int number, bool onTop)
    {
        var controller = PlatformMovement.Instance;
        var from = currentPlatformIndex;
        currentPlatformIndex = number;
        if (onTop)
        {
            // A drifting block the runner has walked off is crossed for good. (A loop: a predicate
            // catching the number would be made anew on every landing.)
            for (var i = _passedDrifting.Count - 1; i >= 0; i--)
            {
                var b = _passedDrifting[i];
                if (!b.Exists() || b.currentIndex < number)
                {
                    _passedDrifting.RemoveAt(i);
                }
            }
        }

        if (controller is null)
        {
            return;
        }

        for (var skipped = from + 1; skipped < number && from > 0 && onTop; skipped++)
        {
            controller.EnableNextWay(skipped);
        }

        controller.EnableNextWay(number);
        if (onTop && from > 0 && number > from + 1 && controller.currentPlatform < number - 1)
        {
            controller.currentPlatform = number - 1;
        }
    }

    /// <summary>
    /// The list index of the first block from list index <paramref name="fromListIndex"/> on that
    /// a runner walking there would meet still waiting for the player: the controls' block, or one
    /// before it that the controls moved past while it still waited (a block the runner dropped
    /// over or fell beside, a drifting block held in line and let go). int.MaxValue without controls.
    /// </summary>
    internal int FirstBlockInNeed(int fromListIndex)
    {
        var controller = PlatformMovement.Instance;
        if (controller is null)
        {
            return int.MaxValue;
        }

        var current = Math.Min(controller.currentPlatform, controller.platforms.Count);
        for (var i = Math.Max(fromListIndex, 0); i < current; i++)
        {
            if (WaitsForThePlayer(controller.platforms[i]))
            {
                return i;
            }
        }

        return controller.currentPlatform;
    }

    /// <summary>Whether the block needs the player when the runner meets it again, after a rewind to before it.</summary>
    internal bool WaitsForThePlayer(Platform block) =>
        block.Exists() && (BlockCue.Classify(block) != BlockCue.Cue.None || _passedDrifting.Contains(block));

    /// <summary>Whether the block drifts when the runner meets it again, after a rewind to before it.</summary>
    internal bool DriftsWhenMet(Platform block) => block.isHoldingBlockSystem || _passedDrifting.Contains(block);

    /// <summary>
    /// A runner rewound to before a block the controls moved past while it still waited meets it
    /// again as it is: it is the controls' block once more, and the scan walks on from there.
    /// </summary>
    private void HandBackBlocksAhead(int blockNumber)
    {
        var first = FirstBlockInNeed(blockNumber);
        if (PlatformMovement.Instance is { } controller && first < controller.currentPlatform)
        {
            controller.currentPlatform = first;
        }
    }

    private void EnterHoldingBlock(Collider trigger)
    {
        Log.Info("Entered Trigger");
        var block = trigger.GetComponentInParent<Platform>();
        // Only the first pass counts: a runner rewound to before the block passes it again, and
        // the controller must not skip the block after it.
        if (block is not { isHoldingBlockSystem: true })
        {
            return;
        }

        block.isHoldingBlockSystem = false;
        _passedDrifting.Add(block);
        PlatformMovement.Instance?.HoldingBlockPassed(block);
    }

    // --- End of the run --------------------------------------------------------------------------

    private void Finish()
    {
        // A runner that bounces on the finish floor finishes once: the level unlocks once. A dead
        // runner (the revive on offer, or the game over) wins nothing.
        if (_finished || _gameOver || _reviveOffered)
        {
            return;
        }

        _finished = true;
        smokeParticles?.SetActive(false);
        anim?.SetBool(WonParameter, true);
        cameraFollower?.SetWinningRotation();
        var effects = SpecialEffectsManager.Instance;
        if (effects?.auraEffect is { } aura)
        {
            effects.InstantiateEffect(aura, Transform.Position);
        }

        speed = 0f;
        UIManager.Instance?.RateFinish(RevivedOnce);
        MenuLevelManager.Instance?.IncrementLevelUnlock();
        FlurryController.Post(FlurryController.EventID.LevelComplete, false);
        Invoke(_gameOverScreen!, WinScreenDelay);
    }

    /// <summary>The win screen, two seconds after the finish (with an interstitial from level index 4 on).</summary>
    public void GameOverScreen()
    {
        if (GameManager.Instance is { level: > 3 })
        {
            Log.Info("Ad callback");
            AdManager.Instance?.ShowInterstitial();
        }

        var screen = UIManager.Instance;
        screen?.winPanelScreen?.SetActive(true);
        screen?.ActivateStars();
        FinishParticles?.SetActive(true);
    }

    private void Die()
    {
        // One death at a time, and none once the run is over or its scene is being left (a runner
        // still falling while the next scene loads must not raise a revive offer there).
        if (_finished || _gameOver || _reviveOffered || UIManager.Instance is { IsLeaving: true })
        {
            return;
        }

        // A runner whose rewind is granted is already on its way back: a further kill zone met
        // before the rewind begins (a fall goes on for a step) must not end the run it paid for.
        if (RewindUnderWay)
        {
            return;
        }

        if (NewTutorialManager.TakesDeath())
        {
            return;
        }

        if (RevivedOnce)
        {
            EndRun();
            UIManager.Instance?.ActivateGameOverPanel();
            return;
        }

        _reviveOffered = true;
        revivePanel?.SetActive(true);
        Time.TimeScale = ReviveOfferTimeScale;
    }

    private bool RewindUnderWay
    {
        get
        {
            if (TimeRewind.isRevived || NewTutorialTimeRewind.isRevived)
            {
                return true;
            }

            foreach (var rewind in GameObject.GetComponents<PoseRewind>())
            {
                if (rewind.isRewinding)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Game over: the runner stops where it is and the controls go dead.</summary>
    private void EndRun()
    {
        _gameOver = true;
        _reviveOffered = false;
        speed = 0f;
        IsJumping = false;
        JumpingAllowed = false;
        _turn?.Kill();
        smokeParticles?.SetActive(false);
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
        }

        if (PlatformMovement.Instance is { } controller)
        {
            controller.isLeftButtonPressed = false;
            controller.isRightButtonPressed = false;
            controller.Enabled = false;
        }

        if (SwipeInput.Instance is { } swipes)
        {
            swipes.Enabled = false;
        }
    }

    /// <summary>
    /// A drifting block is passed as the runner enters it, which ends its drift for good. A runner
    /// that died before walking off it and is rewound to before it meets it again, drifted away:
    /// it drifts and can be held again, and it is the controls' block once more.
    /// </summary>
    private void RestoreDriftingBlocksAhead(int blockNumber)
    {
        var controller = PlatformMovement.Instance;
        // Drifting blocks ahead that drifted out while the runner was still before them drift
        // back: the rewind turns back their time as well as the runner's.
        for (var i = blockNumber; controller is not null && i < controller.platforms.Count; i++)
        {
            if (controller.platforms[i] is { isHoldingBlockSystem: true } ahead && ahead.Exists())
            {
                ahead.ReturnToLine();
            }
        }

        for (var i = _passedDrifting.Count - 1; i >= 0; i--)
        {
            var block = _passedDrifting[i];
            if (!block.Exists() || block.currentIndex <= blockNumber)
            {
                continue;
            }

            block.isHoldingBlockSystem = true;
            _passedDrifting.RemoveAt(i);
            if (controller is not null && controller.currentPlatform > block.currentIndex - 1)
            {
                // The blocks between are fixed already; the scan walks over them again.
                controller.currentPlatform = block.currentIndex - 1;
            }
        }
    }

    /// <summary>A rewind has begun: a turn under way is given up (the rewind sets the heading).</summary>
    internal void OnRewindStarted()
    {
        _turn?.Kill();
        _turn = null;
        IsJumping = false;
    }

    /// <summary>A rewind has set the runner down on block <paramref name="blockNumber"/> (0 off the blocks): it walks on from there.</summary>
    internal void OnRewindEnded(int blockNumber)
    {
        rotation.Y = Transform.EulerAngles.Y;
        IsJumping = false;
        if (blockNumber > 0)
        {
            currentPlatformIndex = blockNumber;
            RestoreDriftingBlocksAhead(blockNumber);
            HandBackBlocksAhead(blockNumber);
        }

        if (!HasStopped && tempSpeed > 0f)
        {
            speed = tempSpeed;
        }
    }

    /// <summary>The revive panel's video control.</summary>
    public void ShowAd() => AdManager.Instance?.ShowRewardedVideo();

    /// <summary>The revive panel's decline: the offer ends and the game-over panel shows.</summary>
    public void DeclineRevive()
    {
        if (!_reviveOffered)
        {
            return;
        }

        revivePanel?.SetActive(false);
        EndRun();
        // The runner has stopped, so the game-over panel can run at full speed.
        Time.TimeScale = 1f;
        UIManager.Instance?.RestartGame();
    }

    public void onRewardedVideoEvent(string eventName, string msg)
    {
        Log.Info("handler onRewardedVideoEvent---" + eventName + "  rewarded: " + msg);
        if (!string.Equals(eventName, IAdClient.RewardedEventName, StringComparison.Ordinal))
        {
            return;
        }

        // A reward pays for the revive on offer; one that arrives with no offer up (declined,
        // already granted, or earned elsewhere) must not move the runner or unpause the game.
        if (!IsReviveOffered)
        {
            Log.Info("No revive is on offer; the reward is not used here.");
            return;
        }

        Log.Info("ad completed");
        _reviveOffered = false;
        RevivedOnce = true;
        revivePanel?.SetActive(false);
        Time.TimeScale = 1f;
        TimeRewind.isRevived = true;
    }
}
