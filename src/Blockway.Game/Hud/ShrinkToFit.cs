using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Shrinks a card that is taller than its parent's height, less a margin, so all of it stays on
/// screen. The cards are drawn for a portrait canvas; a wide window's canvas is much shorter.
/// </summary>
public sealed class ShrinkToFit : Component
{
    public float margin = 30f;

    private RectTransform? _rect;
    private RectTransform? _parent;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _parent = Transform.Parent?.GetComponent<RectTransform>();
        Apply();
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (_rect is null || _parent is null)
        {
            return;
        }

        var height = _rect.SizeDelta.Y;
        var room = _parent.Size.Y - 2f * margin;
        var scale = height > 0f && room > 0f ? MathF.Min(1f, room / height) : 1f;
        if (Transform.LocalScale.X != scale)
        {
            Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}
