using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>A slow nudge of an interface element to the left and back, over and over.</summary>
public sealed class MovementAnims : Component
{
    public RectTransform? selfTransform;

    protected override void Start()
    {
        selfTransform = GetComponent<RectTransform>();
        selfTransform?.TweenPunchAnchorPos(new Vector2(-10f, 0f), 2f, 0, 1f).SetLoops(-1, LoopType.Restart);
    }
}
