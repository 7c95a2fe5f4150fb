using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The swipe recogniser on the gameplay scene's swipe surface: a swipe down drops the current
/// lifted block, a swipe up asks the runner to jump; sideways swipes are only noted. A swipe has
/// no minimum length and no time limit: the longer of its two spans decides.
/// </summary>
public sealed class SwipeInput : SwipeHandler, IPointerUpHandler
{
    public static SwipeInput? Instance;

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

    protected override void Awake() => Instance = this;

    public override void OnSwipe(PointerEventData eventData)
    {
        if (swipingY || swipingX)
        {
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

    internal static void ResetStatics() => Instance = null;
}
