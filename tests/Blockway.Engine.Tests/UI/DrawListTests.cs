/*
 * Checks the list of draw commands a UI tree is turned into: their order, and the values each one
 * carries. Both tests build their tree in the callback given to UiFixture.Create, then call
 * DrawList once and look commands up by the name of their source object or by kind. Sizes go in as
 * reference units and come out as pixels, with the effects of parents, such as alpha, scale and
 * masks, already worked in.
 */
using System.Numerics;

namespace Blockway.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Canvases_draw_by_sort_order_then_depth_first_with_later_siblings_on_top()
    {
        using var ui = UiFixture.Create(f =>
        {
            // Made first but expected last, so creation order cannot pass for sort order.
            var top = new GameObject("top").AddComponent<Canvas>();
            top.SortOrder = 1;
            UiFixture.Panel("O", top.Transform, 0f, 0f, 10f, 10f);

            var root = f.Canvas.Transform;
            var a = UiFixture.Panel("A", root, 0f, 0f, 10f, 10f);
            UiFixture.Panel("A1", a.Transform, 0f, 0f, 10f, 10f);
            UiFixture.Panel("A2", a.Transform, 0f, 0f, 10f, 10f);
            // H is inactive and D is disabled, by two different switches, and neither may appear
            // in the list.
            UiFixture.Panel("H", root, 0f, 0f, 10f, 10f).GameObject.SetActive(false);
            UiFixture.Panel("D", root, 0f, 0f, 10f, 10f).Enabled = false;
            var b = UiFixture.Panel("B", root, 0f, 0f, 10f, 10f);
            // A canvas inside another is part of it: its own sort order does not apply.
            var nested = UiFixture.Box("nested", b.Transform, 0f, 0f, 10f, 10f);
            nested.GameObject.AddComponent<Canvas>().SortOrder = 100;
            UiFixture.Panel("N", nested.Transform, 0f, 0f, 10f, 10f);

            var bottom = new GameObject("bottom").AddComponent<Canvas>();
            bottom.SortOrder = -1;
            UiFixture.Panel("Z", bottom.Transform, 0f, 0f, 10f, 10f);
        });

        var list = ui.DrawList();
        Assert.Equal("Z A A1 A2 B N O", string.Join(' ', list.Select(c => c.Source!.Name)));
        // N carries the 0 of the canvas around it, not the 100 of its nested one.
        Assert.Equal(new[] { -1, 0, 0, 0, 0, 0, 1 }, list.Select(c => c.SortKey));
    }

    [Fact]
    public void Commands_carry_fill_alpha_clip_and_sizes_in_pixels()
    {
        var texture = new Texture(64, 32, "video");
        // Reference 1080 x 1920 on 720 x 1280: two pixels for every three reference units.
        using var ui = UiFixture.Create(f =>
        {
            var root = f.Canvas.Transform;
            var group = UiFixture.Box("group", root, 0f, 0f, 1080f, 1920f);
            group.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var inner = UiFixture.Box("inner", group.Transform, 0f, 0f, 1080f, 1920f);
            // Two nested groups of 0.5 multiply to 0.25, so one that merely replaced the other
            // would be caught.
            inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

            var bar = UiFixture.Panel("bar", inner.Transform, 30f, 60f, 300f, 90f);
            bar.Color = new Color(1f, 0f, 0f, 0.8f);
            bar.FillAmount = 0.3f;
            bar.Shape = ImageShape.RoundedRectangle;
            bar.CornerRadius = 30f;
            bar.OutlineColor = Color.Black;
            bar.OutlineWidth = 3f;
            bar.Icon = UiIcon.Star;
            var full = UiFixture.Panel("full", root, 0f, 0f, 30f, 30f);
            // Out of range on purpose: the command must carry 1.
            full.FillAmount = 1.7f;

            var mask = UiFixture.Box("mask", root, 300f, 300f, 300f, 300f);
            mask.GameObject.AddComponent<RectMask>();
            // Twice as wide as its mask and starting 300 units left of where the mask's own offset
            // ends up only once that offset is added, so the rectangle depends on the parent's
            // position.
            var label = UiFixture.Box("label", mask.Transform, 0f, 150f, 600f, 300f).GameObject.AddComponent<Text>();
            label.Value = "Level 3";
            label.FontSize = 60f;
            label.Alignment = TextAnchor.UpperLeft;
            label.Transform.LocalScale = new Vector3(2f, 2f, 1f);

            UiFixture.Box("video", root, 0f, 900f, 150f, 90f).GameObject.AddComponent<RawImage>().Texture = texture;
        }, reference: new Vector2(1080f, 1920f));

        var list = ui.DrawList();
        var bar = list.Single(c => c.Source!.Name == "bar");
        Assert.Equal(UiDrawKind.Rect, bar.Kind);
        // Each number times 2/3: 30, 60, 300, 90 become 20, 40, 200, 60.
        Assert.Equal(new Rect(20f, 40f, 200f, 60f), bar.ScreenRect);
        // 0.8 * 0.5 * 0.5 = 0.2. The outline is opaque black, so its alpha below is 0.25.
        Assert.Equal(new Color(1f, 0f, 0f, 0.2f), bar.Color);
        Assert.Equal(0.3f, bar.FillAmount);
        Assert.True(bar.FillHorizontal);
        Assert.Equal(20f, bar.CornerRadius, 4);
        Assert.Equal(2f, bar.OutlineWidth, 4);
        Assert.Equal(new Color(0f, 0f, 0f, 0.25f), bar.OutlineColor);
        Assert.Equal(UiIcon.Star, bar.Icon);
        // No mask stands above the bar, so it has no clip.
        Assert.Null(bar.Clip);

        Assert.Equal(1f, list.Single(c => c.Source!.Name == "full").FillAmount);

        // Scaled 2x about its top-left pivot, clipped by the mask above it.
        var label = list.Single(c => c.Kind == UiDrawKind.Text);
        Assert.Equal("Level 3", label.Text);
        // 60 * 2/3 = 40, doubled by the label's own scale.
        Assert.Equal(80f, label.FontSize, 3);
        Assert.Equal(TextAnchor.UpperLeft, label.Alignment);
        var r = label.ScreenRect;
        // The corner is at (300 + 0, 300 + 150) * 2/3 = (200, 300), and 600 x 300 becomes 400 x
        // 200, then 800 x 400 when scaled. The rectangle is not cut to the mask, which travels
        // separately as Clip. Rounding takes out float error.
        Assert.Equal(new Vector4(200f, 300f, 800f, 400f), new Vector4(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3)));
        Assert.Equal(new Rect(200f, 200f, 200f, 200f), label.Clip);

        var video = list.Single(c => c.Kind == UiDrawKind.RawImage);
        Assert.Same(texture, video.Texture);
    }
}
