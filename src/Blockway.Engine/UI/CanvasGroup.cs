namespace Blockway.Engine;

/// <summary>
/// Settings for a whole subtree of the interface: its alpha multiplies every colour below it,
/// and it can turn off interaction or let the pointer pass through. Nested groups combine.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0..1, clamped.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            if (UiValues.Accept(value, nameof(Alpha)))
            {
                _alpha = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    /// <summary>False makes every button and slider below it non-interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through every graphic below it.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips the drawing and the hit area of everything below it to this element's rectangle.</summary>
public sealed class RectMask : Component
{
}
