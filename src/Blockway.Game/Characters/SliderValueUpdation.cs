using System.Globalization;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>Shows a debug slider's value as text; the row it sits on shows only while the debug speeds are in use.</summary>
public sealed class SliderValueUpdation : Component
{
    public Slider? slider;
    public Text? value;

    private float _shown = float.NaN;

    protected override void Awake()
    {
        var on = CharacterSelection.Instance.Exists() && CharacterSelection.Instance.useDebugSpeedSliders;
        GameObject.SetActive(on);
    }

    protected override void Update()
    {
        if (!slider.Exists() || !value.Exists())
        {
            return;
        }

        var v = slider.Value;
        if (v.Equals(_shown) && value.Value.Length > 0)
        {
            return;
        }

        _shown = v;
        value.Value = v.ToString(CultureInfo.InvariantCulture);
    }
}
