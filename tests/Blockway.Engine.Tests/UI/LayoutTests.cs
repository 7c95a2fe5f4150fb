/*
 * Checks the geometry of RectTransform and the scale of the canvas that holds it. Tests set
 * anchors, pivot, position and size in reference units, then compare ScreenRect, which is in
 * pixels with y running down from the top. AnchoredPosition runs the other way, with y up, hence
 * the negative y values for elements placed from the top. Several tests read ScreenRect before a
 * change, so that a cached rect which is not renewed would show up.
 */
using System.Numerics;

namespace Blockway.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Compares the four values one by one, each within the tolerance. A NaN fails too, since a
    /// comparison with it is false.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, float tolerance = 1e-3f)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance &&
            MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The scale is the width ratio to the power 1 - match times the height ratio to the power
    /// match. For 720 x 720 the ratios are 2/3 and 3/8, whose geometric mean is 0.5; a plain
    /// average would give about 0.52.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0.5f, 2f / 3f)] // same aspect as the reference
    [InlineData(1920, 1080, 0.5f, 1f)] // sqrt(16/9 * 9/16)
    [InlineData(720, 720, 0.5f, 0.5f)] // sqrt(2/3 * 3/8)
    [InlineData(1920, 1080, 0f, 16f / 9f)] // width only
    [InlineData(1920, 1080, 1f, 0.5625f)] // height only
    public void Canvas_scale_blends_width_and_height_ratios_geometrically(int width, int height, float match, float expected)
    {
        using var ui = UiFixture.Create(_ => { }, width, height, new Vector2(1080f, 1920f));
        // Set after the canvas has been built, so the scale factor has to follow a later change of
        // the property.
        ui.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
    }

    // Reference 1080 x 1920 at match 0.5. "corner": 200 x 100 pinned 20 from the right and 30 from
    // the top. "bar": full width less 20 a side, 150 high, 10 above the bottom. "half": the bar's left half.
    [Theory]
    [InlineData(720, 1280, 2f / 3f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(720, 720, 0.5f)]
    public void Rects_follow_anchors_pivot_and_size_at_every_aspect_ratio_and_after_a_resize(int width, int height, float s)
    {
        RectTransform corner = null!, bar = null!, half = null!;
        using var ui = UiFixture.Create(f =>
        {
            corner = new GameObject("corner", f.Canvas.Transform).AddComponent<RectTransform>();
            corner.SetAnchors(Vector2.One);
            corner.Pivot = Vector2.One;
            corner.AnchoredPosition = new Vector2(-20f, -30f);
            corner.SizeDelta = new Vector2(200f, 100f);

            bar = new GameObject("bar", f.Canvas.Transform).AddComponent<RectTransform>();
            bar.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
            bar.Pivot = new Vector2(0.5f, 0f);
            bar.AnchoredPosition = new Vector2(0f, 10f);
            // With the anchors a full width apart, the size is added to the parent's width: -40
            // leaves 20 free on either side. The anchors share one y, so 150 is the plain height.
            bar.SizeDelta = new Vector2(-40f, 150f);

            half = new GameObject("half", bar.Transform).AddComponent<RectTransform>();
            half.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1f));
            half.SizeDelta = Vector2.Zero;
        }, 1000, 500, new Vector2(1080f, 1920f));

        // Read once at another size so a stale cache would show.
        _ = corner.ScreenRect;
        _ = half.ScreenRect;
        ui.Host.Engine.SetScreenSize(width, height);
        ui.Host.Frame();

        Assert.Equal(s, ui.Canvas.ScaleFactor, 4);
        // At 720 x 1280 the scale is 2/3, so the left edge is 720 - 146.7 = 573.3 and the top edge
        // is 20. The 220 is the width of 200 plus the margin of 20.
        AssertRect(new Rect(width - 220f * s, 30f * s, 200f * s, 100f * s), corner.ScreenRect);
        var barRect = new Rect(20f * s, height - 160f * s, width - 40f * s, 150f * s);
        AssertRect(barRect, bar.ScreenRect);
        AssertRect(barRect with { Width = barRect.Width / 2f }, half.ScreenRect);
        // Size is in reference units and does not change with the screen.
        Assert.True(Vector2.Distance(new Vector2(200f, 100f), corner.Size) < 1e-3f, $"size {corner.Size}");

        // The pointer reports y up from the bottom edge.
        Assert.True(corner.ContainsScreenPoint(new Vector2(width - 21f * s, height - 31f * s)));
        // The same distance measured from the bottom edge; it would count as inside if y were not
        // flipped.
        Assert.False(corner.ContainsScreenPoint(new Vector2(width - 21f * s, 31f * s)));
    }

    [Fact]
    public void Local_scale_scales_the_element_and_its_children_about_its_pivot()
    {
        RectTransform box = null!, child = null!;
        using var ui = UiFixture.Create(f =>
        {
            box = UiFixture.Box("box", f.Canvas.Transform, 100f, 200f, 200f, 100f);
            // Moving the pivot alone would shift the box, so the position is set again to the new
            // pivot point.
            box.Pivot = new Vector2(0.5f, 0.5f);
            box.AnchoredPosition = new Vector2(200f, -250f); // centre stays at (200, 250)
            child = UiFixture.Box("child", box.Transform, 0f, 0f, 50f, 50f);
        });
        AssertRect(new Rect(100f, 200f, 200f, 100f), box.ScreenRect);
        AssertRect(new Rect(100f, 200f, 50f, 50f), child.ScreenRect);

        box.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        // The pivot (200, 250) stays fixed: a width of 400 starts at 200 - 200 = 0, and a height
        // of 50 at 250 - 25 = 225. The child keeps to the box's top left corner and becomes 100 x
        // 25.
        AssertRect(new Rect(0f, 225f, 400f, 50f), box.ScreenRect);
        AssertRect(new Rect(0f, 225f, 100f, 25f), child.ScreenRect);

        box.Transform.LocalScale = Vector3.One;
        AssertRect(new Rect(100f, 200f, 50f, 50f), child.ScreenRect);
    }

    [Fact]
    public void Changes_to_a_parent_or_the_hierarchy_reach_cached_children()
    {
        RectTransform a = null!, b = null!, child = null!;
        using var ui = UiFixture.Create(f =>
        {
            a = UiFixture.Box("a", f.Canvas.Transform, 10f, 10f, 100f, 100f);
            b = UiFixture.Box("b", f.Canvas.Transform, 300f, 400f, 100f, 100f);
            // Under a plain object without a rect: it lays out against the nearest rect above.
            var plain = new GameObject("plain", a.Transform);
            child = UiFixture.Box("child", plain.Transform, 5f, 5f, 20f, 20f);
        });
        AssertRect(new Rect(15f, 15f, 20f, 20f), child.ScreenRect);

        a.AnchoredPosition = new Vector2(50f, -60f);
        AssertRect(new Rect(55f, 65f, 20f, 20f), child.ScreenRect);

        // Keeps the child's offset of (5, 5) and not its place on screen, so it lands at (305,
        // 405) inside b.
        child.Transform.SetParent(b.Transform, worldPositionStays: false);
        AssertRect(new Rect(305f, 405f, 20f, 20f), child.ScreenRect);

        // The insets are left, top, right and bottom: 10 + 30 comes off the width and 20 + 40 off
        // the height.
        b.Stretch(10f, 20f, 30f, 40f);
        AssertRect(new Rect(10f, 20f, 720f - 40f, 1280f - 60f), b.ScreenRect);
        AssertRect(new Rect(15f, 25f, 20f, 20f), child.ScreenRect);
    }

    [Fact]
    public void Tweens_of_anchored_position_and_scale_move_the_cached_rect_and_end_where_they_started()
    {
        RectTransform box = null!;
        using var ui = UiFixture.Create(f => box = UiFixture.Box("box", f.Canvas.Transform, 100f, 100f, 100f, 100f));
        _ = box.ScreenRect;

        box.TweenAnchorPos(new Vector2(300f, -100f), 1f).SetEase(Ease.Linear);
        ui.Host.RunSeconds(0.5f);
        // Halfway through a linear move from 100 to 300, x should be 200; the margin of 10 allows
        // for frame steps.
        Assert.InRange(box.ScreenRect.X, 190f, 210f);
        ui.Host.RunSeconds(0.6f);
        AssertRect(new Rect(300f, 100f, 100f, 100f), box.ScreenRect);

        // Position and scale are punched at the same time. Halfway through the rect must differ,
        // and after the end both must be back exactly, or repeated punches would make the element
        // drift.
        box.TweenPunchAnchorPos(new Vector2(-10f, 0f), 0.5f, vibrato: 0, elasticity: 1f);
        box.Transform.TweenPunchScale(new Vector3(0.15f, 0.15f, 0.15f), 0.5f, vibrato: 7, elasticity: 0.4f);
        ui.Host.RunSeconds(0.25f);
        Assert.NotEqual(new Rect(300f, 100f, 100f, 100f), box.ScreenRect);
        ui.Host.RunSeconds(0.5f);
        AssertRect(new Rect(300f, 100f, 100f, 100f), box.ScreenRect);
    }

    [Fact]
    public void Non_finite_values_are_refused_with_a_warning_and_the_old_value_kept()
    {
        RectTransform box = null!;
        using var ui = UiFixture.Create(f => box = UiFixture.Box("box", f.Canvas.Transform, 10f, 10f, 100f, 100f));
        box.SizeDelta = new Vector2(float.NaN, 5f);
        box.AnchoredPosition = new Vector2(float.PositiveInfinity, 0f);
        // The vector is refused as a whole: the finite 5 is not taken over either.
        Assert.Equal(new Vector2(100f, 100f), box.SizeDelta);
        AssertRect(new Rect(10f, 10f, 100f, 100f), box.ScreenRect);
        Assert.Contains(ui.Host.LogLines, l => l.Contains("SizeDelta", StringComparison.Ordinal));
    }
}
