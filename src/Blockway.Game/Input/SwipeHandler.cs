using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// A surface that turns finished drags into swipes. While a drag runs, the recogniser's
/// <see cref="SwipeInput.isSwiping"/> is set, which holds back the lane moves of the controls.
/// </summary>
public abstract class SwipeHandler : Component, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    public virtual void OnDrag(PointerEventData eventData)
    {
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (SwipeInput.Instance is { } recogniser)
        {
            recogniser.isSwiping = true;
        }
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        OnSwipe(eventData);
        if (SwipeInput.Instance is { } recogniser)
        {
            recogniser.isSwiping = false;
        }
    }

    public abstract void OnSwipe(PointerEventData eventData);
}
