/*
 * Drives pointer input through a small UI and checks who receives it and how buttons react. A test
 * builds its canvas in the UiFixture.Create callback, then queues moves, presses and releases on
 * the host and runs a frame, which is when they are delivered. Results are read back from the
 * calls a handler recorded, the button's state or the draw list. Panels are placed from the top
 * left of the canvas, and ui.At turns such a point into the pointer position the host and Raycast
 * take.
 */
using System.Numerics;

namespace Blockway.Engine.Tests.UI;

public class EventTests
{
    /// <summary>Like the game's swipe surface: drag handlers and a pointer-up handler, no pointer-down handler.</summary>
    private sealed class SwipeSurface : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
    {
        public List<string> Calls { get; } = new();

        public void OnBeginDrag(PointerEventData e) => Calls.Add(Describe("Begin", e));

        public void OnDrag(PointerEventData e) => Calls.Add(Describe("Drag", e));

        public void OnEndDrag(PointerEventData e) => Calls.Add(Describe("End", e));

        public void OnPointerUp(PointerEventData e) => Calls.Add(Describe("Up", e));

        /// <summary>
        /// Formats with the invariant culture so that a half pixel reads "107.5" on a machine that
        /// uses a decimal comma; the drag test compares these strings literally.
        /// </summary>
        private static string Describe(string what, PointerEventData e) =>
            FormattableString.Invariant($"{what} {e.PressPosition.X},{e.PressPosition.Y} -> {e.Position.X},{e.Position.Y}");
    }

    /// <summary>
    /// Throws on pointer down only, so a full click on its object raises a single exception.
    /// </summary>
    private sealed class Thrower : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Overlaps shown panels with decoys that must not be hit, then probes points where a wrong
    /// rule would return a different name. Sort order between canvases is decided first; within a
    /// canvas, later siblings and children lie on top.
    /// </summary>
    [Fact]
    public void Hit_test_finds_the_top_most_shown_raycast_target()
    {
        Canvas low = null!;
        using var ui = UiFixture.Create(f =>
        {
            // Created first but sorted above the main canvas.
            var overlay = new GameObject("overlay").AddComponent<Canvas>();
            overlay.ReferenceResolution = new Vector2(720f, 1280f);
            overlay.SortOrder = 5;
            UiFixture.Panel("overlayPanel", overlay.Transform, 600f, 1000f, 100f, 100f);

            var root = f.Canvas.Transform;
            var back = UiFixture.Panel("back", root, 0f, 0f, 400f, 400f);
            UiFixture.Panel("backChild", back.Transform, 50f, 50f, 100f, 100f);
            UiFixture.Panel("front", root, 200f, 200f, 400f, 400f);
            // This decoy and the ones under the hidden parent, on the disabled panel and on the
            // text label span the whole canvas and come after "front". If one of them caught the
            // pointer, its name would replace the expected one at the points probed below.
            UiFixture.Panel("hidden", root, 0f, 0f, 720f, 1280f).GameObject.SetActive(false);
            var hiddenParent = new GameObject("hiddenParent", root);
            UiFixture.Panel("underHidden", hiddenParent.Transform, 0f, 0f, 720f, 1280f);
            hiddenParent.SetActive(false);
            var pass = UiFixture.Box("pass", root, 0f, 0f, 720f, 300f);
            // The group flag has to reach down to passChild, which is itself an ordinary raycast
            // target over the top 300 units. Without that, the probes at (75, 75) and (10, 10)
            // would return passChild.
            pass.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            UiFixture.Panel("passChild", pass.Transform, 0f, 0f, 720f, 300f);
            UiFixture.Panel("disabled", root, 0f, 0f, 720f, 1280f).Enabled = false;
            UiFixture.Box("label", root, 0f, 0f, 720f, 1280f).GameObject.AddComponent<Text>().Value = "over everything";

            low = new GameObject("low").AddComponent<Canvas>();
            low.ReferenceResolution = new Vector2(720f, 1280f);
            low.SortOrder = -1;
            UiFixture.Panel("lowPanel", low.Transform, 0f, 0f, 720f, 1280f);
        });

        // Raycasts at once, without running a frame, so the checks below see the hierarchy as it
        // is at the time of the call.
        string? At(float x, float y) => ui.Ui.Raycast(ui.At(x, y))?.Name;
        Assert.Equal("backChild", At(75f, 75f));
        Assert.Equal("back", At(10f, 10f));
        // The point (300, 300) lies in both back, which ends at 400, and front, which starts at
        // 200; the later sibling wins.
        Assert.Equal("front", At(300f, 300f));
        Assert.Equal("overlayPanel", At(650f, 1050f));
        // No shown panel of the two higher canvases covers (700, 700): the overlay panel spans 600
        // to 700 across but only 1000 to 1100 down. The ray falls through to the lowest canvas.
        Assert.Equal("lowPanel", At(700f, 700f));

        ui.Host.PointerMove(ui.At(300f, 300f));
        // Hovered is brought up to date by the frame, unlike the direct raycasts above.
        ui.Host.Frame();
        Assert.Equal("front", ui.Ui.Hovered?.Name);
        Assert.True(ui.Ui.IsPointerOverUi);

        // Raised over the others once drawn, it is on top from then on, and back under when lowered.
        low.SortOrder = 10;
        Assert.Equal("lowPanel", At(300f, 300f));
        low.SortOrder = -1;
        Assert.Equal("front", At(300f, 300f));

        // The disabled canvas held the only panel that could be hit at this point, so the result
        // is null rather than another name.
        low.Enabled = false;
        Assert.Null(At(700f, 700f));
    }

    // The probe covers (100, 100)-(300, 300) reference units; the press is at pixel (150, 150).
    [Theory]
    [InlineData(1f, 0f, "Down Up Click")]
    [InlineData(1f, 9f, "Down Up Click")]
    [InlineData(1f, 10f, "Down BeginDrag Drag Up EndDrag")]
    [InlineData(2f / 3f, 8f, "Down BeginDrag Drag Up EndDrag")] // threshold 10 reference px is 6.7 px here
    [InlineData(2f / 3f, 6f, "Down Up Click")]
    public void A_press_becomes_a_drag_only_past_the_scaled_threshold(float scale, float move, string expected)
    {
        PointerProbe probe = null!;
        // Dividing the reference size by the wanted scale makes the canvas scale come out at that
        // value: for 2/3 the reference is 1080 x 1920 on a 720 x 1280 screen. The probe then
        // covers pixels 66.7 to 200, so press and release stay inside it in all cases, and a
        // missing click is due to the drag alone.
        using var ui = UiFixture.Create(
            f => probe = UiFixture.Panel("probe", f.Canvas.Transform, 100f, 100f, 200f, 200f).GameObject.AddComponent<PointerProbe>(),
            reference: new Vector2(720f, 1280f) / scale);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);

        ui.Host.PointerDown(ui.At(150f, 150f));
        ui.Host.Frame();
        ui.Host.PointerMove(ui.At(150f + move, 150f));
        ui.Host.Frame();
        ui.Host.PointerUp(ui.At(150f + move, 150f));
        ui.Host.Frame();

        // Strips the "probe:" prefix and drops the hover calls, which depend on pointer position
        // and not on the threshold. The order matters: Up comes before EndDrag, and a press that
        // became a drag ends without a Click. At scale 1 a move of exactly 10 pixels already
        // counts as a drag.
        Assert.Equal(expected, string.Join(' ', probe.Calls.Select(c => c["probe:".Length..]).Where(c => c is not ("Enter" or "Exit"))));
        Assert.False(ui.Ui.IsDragging);
    }

    /// <summary>
    /// Guards against input being reduced to the pointer's final state per frame, which would lose
    /// a quick tap whose press and release arrive together.
    /// </summary>
    [Fact]
    public void Presses_and_releases_within_one_frame_are_all_delivered()
    {
        PointerProbe probe = null!;
        using var ui = UiFixture.Create(f =>
            probe = UiFixture.Panel("p", f.Canvas.Transform, 0f, 0f, 200f, 200f).GameObject.AddComponent<PointerProbe>());
        var at = ui.At(50f, 50f);
        // Hovering first gets the Enter call out of the way, so the lists below hold press events
        // only.
        ui.Host.PointerMove(at);
        ui.Host.Frame();
        Assert.Equal(new[] { "p:Enter" }, probe.Calls);
        probe.Calls.Clear();

        ui.Host.PointerDown(at);
        ui.Host.PointerUp(at);
        ui.Host.Frame();
        Assert.Equal(new[] { "p:Down", "p:Up", "p:Click" }, probe.Calls);

        // Down, up and down again: a click, and the pointer stays held.
        probe.Calls.Clear();
        ui.Host.PointerDown(at);
        ui.Host.PointerUp(at);
        ui.Host.PointerDown(at);
        ui.Host.Frame();
        Assert.Equal(new[] { "p:Down", "p:Up", "p:Click", "p:Down" }, probe.Calls);
        // The second press was still held from the previous frame, so this release completes a
        // click of its own. The list was not cleared, hence the six entries.
        ui.Host.PointerUp(at);
        ui.Host.Frame();
        Assert.Equal(new[] { "p:Down", "p:Up", "p:Click", "p:Down", "p:Up", "p:Click" }, probe.Calls);
    }

    /// <summary>
    /// The decoration lies in front and takes the hit but has no handlers, so the events must climb
    /// to its parent. The surface gets its Up call although it handles no pointer down.
    /// </summary>
    [Fact]
    public void Drag_reaches_the_nearest_drag_handler_with_press_and_current_positions()
    {
        SwipeSurface surface = null!;
        using var ui = UiFixture.Create(f =>
        {
            var area = UiFixture.Panel("surface", f.Canvas.Transform, 0f, 0f, 720f, 1280f);
            area.Color = Color.Clear;
            surface = area.GameObject.AddComponent<SwipeSurface>();
            // A plain graphic on the surface passes its events up to it.
            UiFixture.Panel("decoration", area.Transform, 0f, 0f, 720f, 1280f);
        });

        // Four steps move the pointer by (7.5, -20) each. The first is about 21 pixels long, past
        // the threshold of 10, so Begin and the first Drag report the same position. The press
        // position stays at (100, 500) throughout.
        ui.Host.Drag(new Vector2(100f, 500f), new Vector2(130f, 420f), steps: 4);

        Assert.Equal(new[]
        {
            "Begin 100,500 -> 107.5,480",
            "Drag 100,500 -> 107.5,480",
            "Drag 100,500 -> 115,460",
            "Drag 100,500 -> 122.5,440",
            "Drag 100,500 -> 130,420",
            "Up 100,500 -> 130,420",
            "End 100,500 -> 130,420",
        }, surface.Calls);
        Assert.False(ui.Ui.IsDragging);
        Assert.False(ui.Ui.Pointer.Dragging);
    }

    /// <summary>
    /// Covers a press on a child and a release elsewhere on the button, then a release off the
    /// button.
    /// </summary>
    [Fact]
    public void Button_bindings_fire_on_down_up_and_click_only_when_released_over_it()
    {
        var log = new List<string>();
        Button button = null!;
        using var ui = UiFixture.Create(f =>
        {
            var image = UiFixture.Panel("button", f.Canvas.Transform, 100f, 100f, 200f, 100f);
            button = image.GameObject.AddComponent<Button>();
            button.OnPointerDownEvent.AddListener(() => log.Add("down"));
            button.OnPointerUpEvent.AddListener(() => log.Add("up"));
            button.OnClick.AddListener(() => log.Add("click"));
            // A child label does not catch the pointer; a child image passes its press up to the button.
            UiFixture.Box("label", image.Transform, 0f, 0f, 200f, 100f).GameObject.AddComponent<Text>();
            UiFixture.Panel("icon", image.Transform, 10f, 10f, 40f, 40f);
        });

        ui.Host.PointerDown(ui.At(120f, 120f)); // on the icon
        ui.Host.Frame();
        Assert.Equal(new[] { "down" }, log);
        Assert.Equal(ButtonVisualState.Pressed, button.State);
        // The release is off the icon, which ends at 150, but still on the button, which reaches
        // 300. A click therefore needs press and release on the same button, not on the same
        // graphic.
        ui.Host.PointerUp(ui.At(250f, 150f));
        ui.Host.Frame();
        Assert.Equal(new[] { "down", "up", "click" }, log);

        // Leaving the button before the release cancels the click, not the up binding.
        log.Clear();
        ui.Host.PointerDown(ui.At(150f, 150f));
        ui.Host.Frame();
        ui.Host.PointerMove(ui.At(600f, 900f));
        ui.Host.Frame();
        ui.Host.PointerUp(ui.At(600f, 900f));
        ui.Host.Frame();
        Assert.Equal(new[] { "down", "up" }, log);
        Assert.Equal(ButtonVisualState.Normal, button.State);
    }

    /// <summary>
    /// Reaches the disabled state in two ways, by the button's own flag and by a CanvasGroup on its
    /// parent, and expects the same outcome from both.
    /// </summary>
    [Theory]
    [InlineData("own flag")]
    [InlineData("canvas group")]
    public void A_non_interactable_button_ignores_the_pointer_and_looks_disabled(string how)
    {
        var log = new List<string>();
        Button button = null!;
        using var ui = UiFixture.Create(f =>
        {
            var group = UiFixture.Box("group", f.Canvas.Transform, 0f, 0f, 720f, 1280f);
            var image = UiFixture.Panel("button", group.Transform, 100f, 100f, 200f, 100f);
            image.Color = new Color(1f, 0.5f, 0.5f, 1f);
            button = image.GameObject.AddComponent<Button>();
            button.OnPointerDownEvent.AddListener(() => log.Add("down"));
            button.OnPointerUpEvent.AddListener(() => log.Add("up"));
            button.OnClick.AddListener(() => log.Add("click"));
            if (how == "own flag")
            {
                button.Interactable = false;
            }
            else
            {
                group.GameObject.AddComponent<CanvasGroup>().Interactable = false;
            }
        });

        ui.Host.Click(ui.At(150f, 150f));
        Assert.Empty(log);
        Assert.Equal(ButtonVisualState.Disabled, button.State);
        var command = ui.DrawList().Single(c => c.Source is Image);
        // The disabled tint multiplies the image colour channel by channel instead of replacing
        // it: red 1 gives 0.78, while green and blue 0.5 give 0.39.
        Assert.Equal(new Color(0.78f, 0.39f, 0.39f, 0.5f), command.Color);
    }

    [Fact]
    public void Button_state_follows_hover_and_press_and_tints_its_target_graphic()
    {
        Button button = null!;
        Image plate = null!;
        using var ui = UiFixture.Create(f =>
        {
            var hit = UiFixture.Panel("button", f.Canvas.Transform, 100f, 100f, 200f, 100f);
            hit.Color = Color.Clear;
            plate = UiFixture.Panel("plate", hit.Transform, 0f, 0f, 200f, 100f);
            // With the plate out of raycasting, the pointer meets the clear panel that carries the
            // button. Full transparency does not stop that panel from being hit.
            plate.RaycastTarget = false;
            button = hit.GameObject.AddComponent<Button>();
            button.TargetGraphic = plate;
            button.HighlightedColor = new Color(0.5f, 0.5f, 0.5f, 1f);
            button.PressedColor = new Color(0.25f, 0.25f, 0.25f, 1f);
        });
        // The plate is white, so the colour drawn equals the button's tint for its current state.
        Color PlateColor() => ui.DrawList().Single(c => c.Source == plate).Color;

        Assert.Equal(ButtonVisualState.Normal, button.State);
        Assert.Equal(Color.White, PlateColor());

        ui.Host.PointerMove(ui.At(150f, 150f));
        ui.Host.Frame();
        Assert.Equal(ButtonVisualState.Highlighted, button.State);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), PlateColor());

        ui.Host.PointerDown(ui.At(150f, 150f));
        ui.Host.Frame();
        Assert.Equal(ButtonVisualState.Pressed, button.State);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 1f), PlateColor());

        // Released outside, the button goes straight to Normal; Highlighted would need the pointer
        // to be over it still.
        ui.Host.PointerUp(ui.At(500f, 800f));
        ui.Host.Frame();
        Assert.Equal(ButtonVisualState.Normal, button.State);
    }

    /// <summary>
    /// Thrower and Button share one object, and Thrower is added first, so its exception comes up
    /// while the same press still has to reach the button. The click count proves that it did.
    /// </summary>
    [Fact]
    public void A_throwing_handler_is_reported_and_the_other_handlers_still_run()
    {
        var clicks = 0;
        using var ui = UiFixture.Create(f =>
        {
            var go = UiFixture.Panel("button", f.Canvas.Transform, 0f, 0f, 200f, 200f).GameObject;
            go.AddComponent<Thrower>();
            // Turning rethrow off leaves the exception to the engine's count and log, which the
            // checks at the end read.
            go.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        }, rethrow: false);

        ui.Host.Click(ui.At(50f, 50f));

        Assert.Equal(1, clicks);
        Assert.Equal(1, ui.Host.Engine.ComponentExceptionCount);
        Assert.Contains(ui.Host.LogLines, l => l.Contains("boom", StringComparison.Ordinal) && l.Contains("Thrower", StringComparison.Ordinal));
    }
}
