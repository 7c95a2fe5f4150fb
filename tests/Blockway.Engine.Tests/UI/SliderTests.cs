/*
 * Checks Slider from two sides: pointer input sent through a headless host, and values assigned
 * from code. Both tests build the slider in the callback of UiFixture.Create, which has run by the
 * time Create returns, so the captured locals are set before the test body uses them. A listener
 * on OnValueChanged collects the notifications, so the tests check how often the slider reports as
 * well as its value.
 */
using System.Numerics;

namespace Blockway.Engine.Tests.UI;

public class SliderTests
{
    [Fact]
    public void Press_jumps_to_the_pointer_and_dragging_moves_the_value_within_the_track()
    {
        var values = new List<float>();
        Slider slider = null!;
        Image fill = null!;
        RectTransform handle = null!;
        using var ui = UiFixture.Create(f =>
        {
            var track = UiFixture.Panel("track", f.Canvas.Transform, 100f, 600f, 400f, 40f);
            slider = track.GameObject.AddComponent<Slider>();
            fill = new GameObject("fill", track.Transform).AddComponent<Image>();
            // Fill and handle have no height of their own, yet both are expected at the track's 40
            // below, so the slider must stretch them over it.
            fill.RectTransform.SizeDelta = Vector2.Zero;
            fill.RaycastTarget = false;
            handle = new GameObject("handle", track.Transform).AddComponent<RectTransform>();
            handle.SizeDelta = new Vector2(20f, 0f);
            handle.GameObject.AddComponent<Image>();
            slider.FillRect = fill;
            slider.Handle = handle.GameObject.GetComponent<Image>();
            slider.OnValueChanged.AddListener(values.Add);
        });

        ui.Host.PointerDown(ui.At(200f, 620f));
        ui.Host.Frame();
        // The track spans x 100 to 500, so a press at 200 gives (200 - 100) / 400 = 0.25. The fill
        // is then 100 wide and the 20-wide handle is centred on 200, starting at 190.
        Assert.Equal(0.25f, slider.Value, 5);
        Assert.Equal(new Rect(100f, 600f, 100f, 40f), fill.RectTransform.ScreenRect);
        Assert.Equal(new Rect(190f, 600f, 20f, 40f), handle.ScreenRect);

        // No threshold: the first small move already drags.
        ui.Host.PointerMove(ui.At(204f, 620f));
        ui.Host.Frame();
        Assert.Equal(0.26f, slider.Value, 5);
        ui.Host.PointerMove(ui.At(700f, 900f));
        ui.Host.Frame();
        ui.Host.PointerMove(ui.At(0f, 620f));
        ui.Host.Frame();
        ui.Host.PointerUp(ui.At(0f, 620f));
        ui.Host.Frame();
        // Points beyond the track clamp to 1 and 0, and the height of 900 does not end the drag.
        // Exactly four entries also means that releasing at 0 reports nothing more.
        Assert.Equal(new[] { 0.25f, 0.26f, 1f, 0f }, values.Select(v => MathF.Round(v, 4)));
        Assert.Equal(0f, fill.RectTransform.ScreenRect.Width, 4);

        // Pressing where the value already is changes nothing; a non-interactable slider ignores the pointer.
        ui.Host.Click(ui.At(100f, 620f));
        slider.Interactable = false;
        // On an interactable slider this click would give (400 - 100) / 400 = 0.75.
        ui.Host.Click(ui.At(400f, 620f));
        Assert.Equal(4, values.Count);
        Assert.Equal(0f, slider.Value);
    }

    [Theory]
    [InlineData(0f, 1f, false, 0.5f, 0.5f, true)]
    [InlineData(0f, 1f, false, 2f, 1f, true)]
    [InlineData(0f, 1f, false, -3f, 0f, false)] // clamped to where it already is
    [InlineData(0f, 10f, true, 3.4f, 3f, true)]
    [InlineData(0f, 10f, true, 0.4f, 0f, false)]
    [InlineData(10f, 0f, false, 5f, 5f, true)] // a reversed range still clamps
    [InlineData(0.5f, 2.5f, true, 0.4f, 1f, false)] // rounding stays inside fractional ends
    [InlineData(0f, 1f, false, float.NaN, 0f, false)]
    public void Value_set_from_code_is_clamped_rounded_and_notifies_only_on_a_change(
        float min, float max, bool whole, float set, float expected, bool notified)
    {
        Slider slider = null!;
        using var ui = UiFixture.Create(f =>
        {
            slider = UiFixture.Box("slider", f.Canvas.Transform, 0f, 0f, 100f, 10f).GameObject.AddComponent<Slider>();
            slider.MinValue = min;
            slider.MaxValue = max;
            slider.WholeNumbers = whole;
        });
        var calls = new List<float>();
        // Attached after the range is set, so only the assignment below is recorded. With 0.5 to
        // 2.5 in whole numbers the value is already 1 by now, which is why setting 0.4 reports
        // nothing.
        slider.OnValueChanged.AddListener(calls.Add);

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        Assert.Equal(notified ? new[] { expected } : Array.Empty<float>(), calls);
    }
}
