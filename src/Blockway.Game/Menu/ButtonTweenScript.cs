using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Draws the eye to a button: a short elastic pulse of its scale every 1.7 s.</summary>
public sealed class ButtonTweenScript : Component
{
    // One pulse, played again each time, so the menu's steady frames make nothing new.
    private Tween? _pulse;

    protected override void Start() => InvokeRepeating(punchScale, 0.25f, 1.7f);

    public void punchScale()
    {
        if (_pulse is null || !_pulse.Restart())
        {
            _pulse = Transform.TweenPunchScale(new Vector3(0.15f, 0.15f, 0.15f), 0.9f, 7, 0.4f);
        }
    }
}
