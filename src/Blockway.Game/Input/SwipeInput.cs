using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The swipe recogniser on the gameplay scene's swipe surface: a swipe down drops the current
/// lifted block, a swipe up asks the runner to jump; sideways swipes are only noted. A swipe has
/// no minimum length and no time limit: the longer of its two spans decides. A drag that has gone
/// clearly up or down acts at once, without waiting for the release, so a slow hand (a mouse
/// held down after the stroke) jumps while the runner is still in the jump zone; a swipe up made
/// just before the zone jumps as the runner enters it, if the pointer is still down.
/// </summary>
public sealed class SwipeInput : SwipeHandler, IPointerUpHandler
{
    public static SwipeInput? Instance { get => GameState.Current.SwipeInput; set => GameState.Current.SwipeInput = value; }

    public float startingDragPosY;
    public float endDragPosY;
    public float startingDragPosX;
    public float endDragPosX;

    /// <summary>A vertical swipe is being classified.</summary>
    public bool swipingY;

    /// <summary>A horizontal swipe is being classified.</summary>
    public bool swipingX;

    public bool swipingXleft;
    public bool swipingXright;

    /// <summary>A drag is in progress.</summary>
    public bool isSwiping;

    /// <summary>A vertical stroke this long, as a share of the screen's height, acts before the release.</summary>
    public const float StrokeShare = 0.035f;

    // The drag in progress has already acted; a swipe up that found no jump zone waits for one.
    private bool _acted;
    private bool _jumpWaiting;

    protected override void Awake() => Instance = this;

    protected override void Update()
    {
        if (_jumpWaiting && isSwiping && Player.Instance is { JumpingAllowed: true } runner)
        {
            _jumpWaiting = false;
            runner.jump();
        }
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        _acted = false;
        _jumpWaiting = false;
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (_acted || swipingY || swipingX)
        {
            return;
        }

        var dx = MathF.Abs(eventData.Position.X - eventData.PressPosition.X);
        var dy = MathF.Abs(eventData.Position.Y - eventData.PressPosition.Y);
        if (dy > dx && dy >= StrokeShare * Screen.Height)
        {
            _acted = true;
            MovePlatformDown(eventData);
            _jumpWaiting = endDragPosY > startingDragPosY && Player.Instance is { JumpingAllowed: false };
        }
    }

    public override void OnSwipe(PointerEventData eventData)
    {
        if (swipingY || swipingX)
        {
            return;
        }

        if (_acted)
        {
            // Acted during the drag: the release only completes the record of it.
            _acted = false;
            endDragPosY = eventData.Position.Y;
            endDragPosX = eventData.Position.X;
            if (_jumpWaiting && Player.Instance is { JumpingAllowed: true } runner)
            {
                runner.jump();
            }

            _jumpWaiting = false;
            return;
        }

        MovePlatformDown(eventData);
    }

    /// <summary>The classifier (for all four directions).</summary>
    public void MovePlatformDown(PointerEventData eventData)
    {
        Log.Info("Pointer down");
        startingDragPosY = eventData.PressPosition.Y;
        endDragPosY = eventData.Position.Y;
        startingDragPosX = eventData.PressPosition.X;
        endDragPosX = eventData.Position.X;
        var dx = MathF.Abs(endDragPosX - startingDragPosX);
        var dy = MathF.Abs(endDragPosY - startingDragPosY);
        if (dx < dy)
        {
            swipingY = true;
            swipingX = false;
            if (endDragPosY < startingDragPosY)
            {
                Log.Info("Swipe Down");
                PlatformMovement.Instance?.MovePlatformDown();
                swipingY = false;
            }
            else if (endDragPosY > startingDragPosY)
            {
                Log.Info("Swipe up");
                Player.Instance?.jump();
                swipingY = false;
            }
        }
        else if (dx > dy)
        {
            swipingY = false;
            swipingX = true;
            if (endDragPosX < startingDragPosX)
            {
                Log.Info("Swipe Left");
                swipingXleft = true;
                swipingXright = false;
            }
            else if (endDragPosX > startingDragPosX)
            {
                Log.Info("Swipe Right");
                swipingXleft = false;
                swipingXright = true;
            }

            swipingX = false;
        }
    }

    public void OnPointerUp(PointerEventData eventData) => Log.Info("Pointer up");
}
