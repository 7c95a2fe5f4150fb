/*
 * Checks how keys and gamepad buttons move focus, press elements and go back. Tests mostly build
 * the Grid panel, whose FocusScope makes its buttons and slider reachable, tap keys through Press,
 * and compare the focused name with the clicks and backs the grid recorded. Grid's button, slider
 * and scope members are filled only when Build runs, so it must be called before they are used.
 * Expected targets follow from the grid's geometry, so moving an element can change which one a
 * key reaches.
 */
namespace Blockway.Engine.Tests.UI;

public class FocusTests
{
    /// <summary>
    /// A panel of buttons on a 3 x 2 grid (100 px cells, 20 px apart) with a slider under it:
    /// <code>
    ///   a  b  c
    ///   d  e  f
    ///   slider
    /// </code>
    /// Every button counts its clicks by name.
    /// </summary>
    private sealed class Grid
    {
        public readonly Dictionary<string, Button> Buttons = new();
        /// <summary>
        /// Names in the order of the clicks, so a test can check both how many there were and which
        /// button took the last one.
        /// </summary>
        public readonly List<string> Clicks = new();
        public FocusScope Scope = null!;
        public Slider Slider = null!;
        public List<string> Backs = new();

        /// <summary>
        /// Runs the optional callback last, inside the same build step, so that it can alter the
        /// finished grid or draw something over it before the first focus is chosen.
        /// </summary>
        public UiFixture Build(Action<Grid, UiFixture>? more = null, bool unwatched = false) => UiFixture.Create(unwatched: unwatched, build: f =>
        {
            var panel = UiFixture.Panel("panel", f.Canvas.Transform, 0f, 0f, 720f, 1280f);
            Scope = panel.GameObject.AddComponent<FocusScope>();
            Scope.OnBack.AddListener(() => Backs.Add("back"));
            var names = new[] { "a", "b", "c", "d", "e", "f" };
            for (var i = 0; i < names.Length; i++)
            {
                // The click listener captures this per-iteration copy. Capturing i instead would
                // read its final value, 6, when a click comes, which is past the end of names.
                var name = names[i];
                // The integer division picks the row and the remainder the column: for "e", i = 4
                // gives column 1 and row 1, so its corner is at (220, 220).
                var image = UiFixture.Panel(name, panel.Transform, 100f + i % 3 * 120f, 100f + i / 3 * 120f, 100f, 100f);
                var button = image.GameObject.AddComponent<Button>();
                button.OnClick.AddListener(() => Clicks.Add(name));
                Buttons[name] = button;
            }

            // Spans the width of all three columns, with its centre at x = 270, the same as b and
            // e. That is why moving up from it reaches e.
            var track = UiFixture.Panel("slider", panel.Transform, 100f, 340f, 340f, 40f);
            Slider = track.GameObject.AddComponent<Slider>();
            Slider.MinValue = 0f;
            Slider.MaxValue = 10f;
            Slider.Value = 5f;
            more?.Invoke(this, f);
        });
    }

    private static string? Focused(UiFixture ui) => ui.Ui.Focus.Focused?.Name;

    /// <summary>
    /// Runs further frames after the tap so that the caller can check focus and clicks straight
    /// away.
    /// </summary>
    private static void Press(UiFixture ui, Key key)
    {
        ui.Host.Tap(key);
        ui.Host.Frames(6);
    }

    /// <summary>
    /// In the first case the third press finds nothing right of c and leaves focus there; it
    /// neither wraps nor drops to the next row. The fourth goes f, c, c, b, as the second Up has no
    /// row above it.
    /// </summary>
    [Theory]
    [InlineData("a", new[] { Key.RightArrow, Key.RightArrow, Key.RightArrow }, "c")]
    [InlineData("a", new[] { Key.DownArrow }, "d")]
    [InlineData("c", new[] { Key.DownArrow, Key.LeftArrow }, "e")]
    [InlineData("f", new[] { Key.UpArrow, Key.UpArrow, Key.LeftArrow }, "b")]
    [InlineData("e", new[] { Key.DownArrow }, "slider")]
    [InlineData("slider", new[] { Key.UpArrow }, "e")]
    [InlineData("b", new[] { Key.GamepadDown, Key.GamepadRight }, "f")]
    public void Arrows_and_the_d_pad_move_to_the_nearest_element_that_way_and_stop_at_the_edge(string from, Key[] keys, string to)
    {
        var grid = new Grid();
        using var ui = grid.Build();
        // SetFocus reports whether it took effect; checking it keeps a refused start from passing
        // as a failed move.
        Assert.True(ui.Ui.Focus.SetFocus(FindNamed(ui, from)));
        foreach (var key in keys)
        {
            Press(ui, key);
        }

        Assert.Equal(to, Focused(ui));
    }

    [Fact]
    public void Tab_goes_in_reading_order_and_wraps_and_shift_tab_goes_back()
    {
        var grid = new Grid();
        using var ui = grid.Build();
        // Nothing has set focus yet: the scope gives it to the first element in reading order by
        // itself.
        Assert.Equal("a", Focused(ui));
        var seen = new List<string?>();
        // Seven presses visit the other six elements and then wrap round to a.
        for (var i = 0; i < 7; i++)
        {
            Press(ui, Key.Tab);
            seen.Add(Focused(ui));
        }

        Assert.Equal(["b", "c", "d", "e", "f", "slider", "a"], seen);
        ui.Host.KeyDown(Key.LeftShift);
        Press(ui, Key.Tab);
        ui.Host.KeyUp(Key.LeftShift);
        Assert.Equal("slider", Focused(ui));
    }

    /// <summary>
    /// Sets up one obstacle of each kind in the way of a move from a, then removes focused elements
    /// one by one to see where focus lands.
    /// </summary>
    [Fact]
    public void Focus_skips_hidden_disabled_and_covered_elements_and_moves_on_when_the_focused_one_goes()
    {
        var grid = new Grid();
        using var ui = grid.Build((g, f) =>
        {
            g.Buttons["b"].Interactable = false;
            g.Buttons["c"].GameObject.SetActive(false);
            // A plate drawn over e keeps it out of reach, as a lock over a level does.
            UiFixture.Panel("cover", g.Scope.Transform, 210f, 210f, 120f, 120f);
        });
        Assert.False(ui.Ui.Focus.SetFocus(grid.Buttons["b"].GameObject));
        Assert.False(ui.Ui.Focus.SetFocus(grid.Buttons["e"].GameObject));
        // Past the disabled b, the hidden c and the covered e, the next reachable one that way is f.
        Press(ui, Key.RightArrow);
        Assert.Equal("f", Focused(ui));

        // The focused element disappears: focus goes to the nearest one left.
        grid.Buttons["f"].GameObject.SetActive(false);
        // The loss is noticed while frames run, not in the SetActive call. The slider lies 20
        // below f, while d is 140 to its left.
        ui.Host.Frames(2);
        Assert.Equal("slider", Focused(ui));
        grid.Slider.Interactable = false;
        ui.Host.Frames(2);
        // From the slider d is nearest, with its lower edge 20 above; a is a row further up.
        Assert.Equal("d", Focused(ui));
    }

    /// <summary>
    /// Counts clicks on the focused button through presses, a long hold, a modifier and the button
    /// being switched off.
    /// </summary>
    [Fact]
    public void Enter_Space_and_A_run_the_click_bindings_once_and_never_on_a_button_made_non_interactable()
    {
        var grid = new Grid();
        using var ui = grid.Build();
        Press(ui, Key.Enter);
        Press(ui, Key.Space);
        Press(ui, Key.GamepadA);
        Assert.Equal(["a", "a", "a"], grid.Clicks);

        // Held down over many frames, a key still presses once.
        ui.Host.KeyDown(Key.Enter);
        // Thirty frames would add many clicks if submit repeated while held; the count goes up
        // from three to four only.
        ui.Host.Frames(30);
        ui.Host.KeyUp(Key.Enter);
        ui.Host.Frames(2);
        Assert.Equal(4, grid.Clicks.Count);

        // Alt+Enter is the fullscreen toggle, not a press.
        ui.Host.KeyDown(Key.LeftAlt);
        Press(ui, Key.Enter);
        ui.Host.KeyUp(Key.LeftAlt);
        Assert.Equal(4, grid.Clicks.Count);

        // Made non-interactable, it loses focus, and Enter presses the element focus moved to.
        grid.Buttons["a"].Interactable = false;
        Press(ui, Key.Enter);
        // The count for a stays at four, while the last entry names the new focus. So focus had
        // moved before Enter was acted on, and the press was not lost.
        Assert.Equal(4, grid.Clicks.Count(c => c == "a"));
        Assert.NotEqual("a", Focused(ui));
        Assert.Equal(Focused(ui), grid.Clicks[^1]);
    }

    /// <summary>
    /// Left and right belong to the slider while it has focus; up and down still move between
    /// elements.
    /// </summary>
    [Fact]
    public void Left_and_right_step_a_focused_slider_and_up_and_down_leave_it()
    {
        var grid = new Grid();
        using var ui = grid.Build();
        Assert.True(ui.Ui.Focus.SetFocus(grid.Slider.GameObject));
        Press(ui, Key.RightArrow);
        Press(ui, Key.RightArrow);
        // Two steps take 5 to 6, so a step is 0.5, a twentieth of the 0 to 10 range.
        Assert.Equal(6f, grid.Slider.Value, 4);
        Press(ui, Key.GamepadLeft);
        Assert.Equal(5.5f, grid.Slider.Value, 4);
        // From 5.5 the minimum is reached after 11 presses. The other 19 show that the value stops
        // at 0 and that focus does not escape to the side.
        for (var i = 0; i < 30; i++)
        {
            Press(ui, Key.LeftArrow);
        }

        Assert.Equal(0f, grid.Slider.Value);
        Assert.Equal("slider", Focused(ui));
        Press(ui, Key.UpArrow);
        Assert.Equal("e", Focused(ui));
    }

    // Unwatched, the UI is walked again only when what is live changes: the dialog coming and going must still be seen.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_and_B_run_the_top_scopes_back_and_a_dialog_over_the_panel_takes_the_keys(bool unwatched)
    {
        var grid = new Grid();
        Button close = null!;
        GameObject dialog = null!;
        using var ui = grid.Build((g, f) =>
        {
            var shade = UiFixture.Panel("dialog", f.Canvas.Transform, 0f, 0f, 720f, 1280f);
            dialog = shade.GameObject;
            var scope = dialog.AddComponent<FocusScope>();
            close = UiFixture.Panel("close", shade.Transform, 300f, 600f, 120f, 80f).GameObject.AddComponent<Button>();
            close.OnClick.AddListener(() => dialog.SetActive(false));
            // Back in this scope runs the click of the close button, and that click hides the
            // dialog. The dialog starts inactive, so the panel's scope is the top one at first.
            scope.BackButton = close;
            scope.FirstFocus.Add(close.GameObject);
            dialog.SetActive(false);
        }, unwatched);

        Press(ui, Key.RightArrow);
        Assert.Equal("b", Focused(ui));
        Press(ui, Key.Escape);
        Press(ui, Key.GamepadB);
        Assert.Equal(["back", "back"], grid.Backs);
        Assert.True(ui.Ui.Focus.BackHandled is false);

        dialog.SetActive(true);
        // The new scope is picked up while frames run, so Scope and Focused are read only after
        // them.
        ui.Host.Frames(2);
        Assert.Same(dialog.GetComponent<FocusScope>(), ui.Ui.Focus.Scope);
        Assert.Equal("close", Focused(ui));
        // The panel below is out of reach while the dialog is up.
        Press(ui, Key.LeftArrow);
        Assert.Equal("close", Focused(ui));
        Press(ui, Key.Escape);
        Assert.False(dialog.ActiveSelf);
        // The count is still two: the dialog used up Escape, and the panel's own back listener did
        // not run as well.
        Assert.Equal(["back", "back"], grid.Backs);
        // Back on the panel, focus is where it was.
        Assert.Equal("b", Focused(ui));
    }

    [Fact]
    public void A_mouse_move_hides_the_ring_and_the_next_key_only_shows_it_again()
    {
        var grid = new Grid();
        using var ui = grid.Build();
        Assert.True(ui.Ui.Focus.RingVisible);
        Assert.Contains(ui.DrawList(), c => c.Kind == UiDrawKind.FocusRing && c.Source!.GameObject.Name == "a");

        // Both positions are below the grid, over the bare panel, so the moves can only affect the
        // ring and not what is focused.
        ui.Host.PointerMove(ui.At(700f, 1200f));
        ui.Host.Frame();
        ui.Host.PointerMove(ui.At(690f, 1190f));
        ui.Host.Frame();
        Assert.False(ui.Ui.Focus.RingVisible);
        Assert.DoesNotContain(ui.DrawList(), c => c.Kind == UiDrawKind.FocusRing);

        Press(ui, Key.RightArrow);
        Assert.True(ui.Ui.Focus.RingVisible);
        // The first key after the mouse is spent on bringing the ring back; if it moved as well,
        // focus would be on b here.
        Assert.Equal("a", Focused(ui));
        var ring = Assert.Single(ui.DrawList(), c => c.Kind == UiDrawKind.FocusRing);
        var rect = grid.Buttons["a"].GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(ring.ScreenRect.X < rect.X && ring.ScreenRect.Right > rect.Right, "the ring lies round the element");
        Press(ui, Key.RightArrow);
        Assert.Equal("b", Focused(ui));

        // A click moves focus to what it pressed.
        ui.Host.Click(ui.At(150f, 270f));
        ui.Host.Frames(2);
        Assert.Equal("d", Focused(ui));
        Assert.Equal(["d"], grid.Clicks);
    }

    /// <summary>
    /// The button stands on the canvas with no FocusScope above it, so focus stays inactive and the
    /// keys cause no click.
    /// </summary>
    [Fact]
    public void Outside_every_scope_nothing_takes_focus_and_the_keys_are_left_to_the_game()
    {
        var clicks = 0;
        using var ui = UiFixture.Create(f =>
        {
            var button = UiFixture.Panel("hud", f.Canvas.Transform, 100f, 100f, 100f, 100f).GameObject.AddComponent<Button>();
            button.OnClick.AddListener(() => clicks++);
        });
        Press(ui, Key.RightArrow);
        Press(ui, Key.Space);
        Press(ui, Key.Escape);
        Assert.Null(ui.Ui.Focus.Focused);
        Assert.False(ui.Ui.Focus.Active);
        Assert.Equal(0, clicks);
        Assert.DoesNotContain(ui.DrawList(), c => c.Kind == UiDrawKind.FocusRing);
    }

    /// <summary>
    /// Looks only among the elements focus can reach now. Single throws if the name is missing or
    /// occurs twice, so a test fails here and not later with a misleading focus.
    /// </summary>
    private static GameObject FindNamed(UiFixture ui, string name)
    {
        var list = new List<GameObject>();
        ui.Ui.Focus.ReachableElements(list);
        return list.Single(g => g.Name == name);
    }

    [Fact]
    public void The_keys_it_is_given_move_press_and_go_back_and_while_a_control_waits_for_a_key_it_reads_none()
    {
        var grid = new Grid();
        using var ui = grid.Build();
        var focus = ui.Ui.Focus;
        // Replaces three bindings and keeps the rest of the standard set. The replaced keys stop
        // working, which the DownArrow and Enter presses below check.
        focus.Keys = NavigationKeys.Standard with { Down = [Key.S], Submit = [Key.K], Back = [Key.Q] };
        Assert.True(focus.SetFocus(FindNamed(ui, "a")));
        Press(ui, Key.DownArrow);
        Assert.Equal("a", Focused(ui));
        Press(ui, Key.S);
        Assert.Equal("d", Focused(ui));
        Press(ui, Key.Enter);
        Press(ui, Key.K);
        Assert.Equal(["d"], grid.Clicks);

        // While capturing, the keys must do nothing here: focus stays on d, with one click and no
        // back. KeysSpent is still set, which marks the tap as used.
        focus.Capturing = true;
        ui.Host.Tap(Key.Q);
        Assert.True(focus.KeysSpent);
        ui.Host.Frames(3);
        Press(ui, Key.S);
        Press(ui, Key.K);
        Assert.Equal(("d", 1, 0), (Focused(ui), grid.Clicks.Count, grid.Backs.Count));

        focus.Capturing = false;
        Press(ui, Key.Q);
        // A single entry shows that the Q tapped during the capture was dropped and not replayed
        // once it ended.
        Assert.Equal(["back"], grid.Backs);
    }
}
