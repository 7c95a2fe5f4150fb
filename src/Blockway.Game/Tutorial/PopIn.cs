using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Grows a panel from a little under its size each time it is shown, so it catches the eye.</summary>
public sealed class PopIn : Component
{
    public float seconds = 0.24f;
    public float startScale = 0.8f;

    private float _age;

    protected override void OnEnable()
    {
        _age = 0f;
        Transform.LocalScale = new Vector3(startScale, startScale, 1f);
    }

    protected override void Update()
    {
        if (_age >= seconds)
        {
            return;
        }

        // Real time: the slow motion of the tutorial zones should not drag the panel in.
        _age = MathF.Min(_age + Time.UnscaledDeltaTime, seconds);
        var s = startScale + (1f - startScale) * Easing.Evaluate(Ease.OutBack, _age, seconds);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
