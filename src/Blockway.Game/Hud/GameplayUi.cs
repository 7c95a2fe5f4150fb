/*
 * Builds the whole in-game canvas in code and wires it both ways: buttons call into UIManager,
 * PlatformMovement and Player, while the texts, images and panels are stored in UIManager's fields
 * for it to drive. Build makes the canvas and its UIManager first, because most helpers bind to
 * that object or fill its lists. It then adds the swipe surface, bar, controls and panels, and
 * this order decides what lies on top. Modal, Title and Subtitle give the run's panels a common
 * frame.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.UiKit;
using static Blockway.Game.Palette;

namespace Blockway.Game;

/// <summary>
/// The in-game screen of the gameplay scene: the swipe surface over the play area, the top bar
/// (level, coins, gems, pause), the two big lane controls, and the panels of a run's end and
/// interruptions. Panels are modal: each lies on a shade that takes every press.
/// </summary>
internal static class GameplayUi
{
    /// <summary>
    /// Anchors are fractions of the parent, with (0, 0) at the lower left and (1, 1) at the upper
    /// right. Offsets count from there, so elements hung from the top have a negative y.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color ControlFace = new(1f, 1f, 1f, 0.3f);
    private static readonly Color ControlRim = new(1f, 1f, 1f, 0.85f);
    private static readonly Color BarFace = new(0.07f, 0.1f, 0.22f, 0.55f);

    /// <summary>What the scene wires to other objects.</summary>
    public sealed record Parts(UIManager Screen, GameObject RevivePanel, SwipeInput Swipe, Button LeftControl, Button RightControl,
        Button PauseControl, Button WatchVideo, Button DeclineRevive);

    /// <summary>
    /// The controller and player must already exist, since their methods are bound to buttons here.
    /// The revive panel has no field on UIManager; it leaves through Parts, and the scene gives it
    /// to the player.
    /// </summary>
    public static Parts Build(PlatformMovement controller, Player player, GameObject finishParticles)
    {
        var canvasObject = Canvas("GameplayCanvas", 10);
        var root = canvasObject.Transform;
        var screen = canvasObject.AddComponent<UIManager>();
        // Added while the panel fields are still empty. It reads them in Start, so they must be
        // filled before that runs.
        canvasObject.AddComponent<HudFocus>();
        screen.FinishParticles = finishParticles;

        // The swipe surface lies under everything else, so the controls and the bar take their own presses.
        var surface = Fill("SwipeSurface", root);
        // The clear panel draws nothing but gives presses something to hit.
        Panel(surface, Color.Clear, 0f);
        var swipe = surface.AddComponent<SwipeInput>();

        var (pause, coins, gems, level) = TopBar(root, screen);
        screen.CoinDisplayText = coins;
        screen.GemDisplayText = gems;
        screen.LevelNumberText = level;

        var left = LaneControl("LeftControl", root, new Vector2(0f, 0f), new Vector2(56f, 64f), UiIcon.ArrowLeft);
        // Down sends true and up sends false, so the controller learns how long the control is
        // held; a plain click would not tell it that.
        left.OnPointerDownEvent.AddListener(() => controller.LeftButtonEventTriggerUpdationValue(true));
        left.OnPointerUpEvent.AddListener(() => controller.LeftButtonEventTriggerUpdationValue(false));
        // Mirrors the left control: the other bottom corner, with the x offset negated.
        var right = LaneControl("RightControl", root, new Vector2(1f, 0f), new Vector2(-56f, 64f), UiIcon.ArrowRight);
        right.OnPointerDownEvent.AddListener(() => controller.RightButtonEventTriggerUpdationValue(true));
        right.OnPointerUpEvent.AddListener(() => controller.RightButtonEventTriggerUpdationValue(false));

        ControlsTurnedNote(root);
        // The panels come after the bar and the controls so that they cover them. Built earlier, a
        // shade would leave the controls above it open to presses.
        screen.levelPanel = LevelPanel(root);
        screen.winPanelScreen = WinPanel(root, screen);
        screen.GameOverPanel = GameOverPanel(root, screen);
        var (revive, watch, decline) = RevivePanel(root, player);
        screen.PausePanel = PausePanel(root, screen);
        screen.NextLevelLoadPanel = LoadPanel(root, screen);
        return new Parts(screen, revive, swipe, left, right, pause, watch, decline);
    }

    /// <summary>
    /// Returns the texts for Build to store and touches the screen only to bind the pause button.
    /// </summary>
    private static (Button Pause, Text Coins, Text Gems, Text Level) TopBar(Transform root, UIManager screen)
    {
        var bar = Element("TopBar", root, new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(1020f, 132f));
        // The bar itself takes presses, so a touch between its items does not reach the swipe
        // surface below. The pills on it are only decoration and let presses through to the bar.
        Panel(bar, BarFace, 66f, raycast: true, outline: new Color(1f, 1f, 1f, 0.25f), outlineWidth: 3f);

        var levelPill = Element("LevelPill", bar.Transform, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(300f, 96f));
        Panel(levelPill, Primary, 48f, raycast: false, outline: Primary.Scaled(0.75f), outlineWidth: 4f);
        var level = Label(levelPill.Transform, "Level", 48f, Color.White, bold: true, name: "LevelNumber");
        level.OutlineColor = Primary.Scaled(0.6f);

        var coins = Balance("Coins", bar.Transform, new Vector2(340f, 0f), UiIcon.Coin, Gold);
        // Each balance pill is 236 wide, so starting at 600 leaves a gap of 24 after the coin pill
        // at 340. A wider pill needs both offsets moved.
        var gems = Balance("Gems", bar.Transform, new Vector2(600f, 0f), UiIcon.Gem, Palette.Gem);

        var pause = IconButton("PauseButton", bar.Transform, new Vector2(1f, 0.5f), new Vector2(-18f, 0f), 104f, UiIcon.Pause, Secondary,
            screen.PauseButton);
        return (pause, coins, gems, level);
    }

    /// <summary>
    /// Shows "0" until the returned text is written to; the icon and tint are the only other
    /// difference between the two balances.
    /// </summary>
    private static Text Balance(string name, Transform bar, Vector2 at, UiIcon icon, Color tint)
    {
        var pill = Element(name, bar, new Vector2(0f, 0.5f), at, new Vector2(236f, 88f));
        Panel(pill, new Color(0f, 0f, 0f, 0.28f), 44f, raycast: false);
        Icon(pill.Transform, icon, tint, new Vector2(68f, 68f), new Vector2(12f, 0f), new Vector2(0f, 0.5f));
        var label = Label(pill.Transform, "0", 50f, Color.White, TextAnchor.MiddleLeft, bold: true, name: name + "Text");
        // The left inset of 96 keeps the digits clear of the icon, which starts at 12 and is 68
        // wide.
        label.GetComponent<RectTransform>()!.Stretch(96f, 0f, 14f, 0f);
        return label;
    }

    /// <summary>
    /// Makes only the look and the button. Build attaches the press and release handlers, since
    /// they differ for each side.
    /// </summary>
    private static Button LaneControl(string name, Transform root, Vector2 anchor, Vector2 at, UiIcon arrow)
    {
        var go = Element(name, root, anchor, at, new Vector2(330f, 330f));
        var face = Panel(go, ControlFace, 84f, raycast: true, outline: ControlRim, outlineWidth: 8f);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = face;
        button.HighlightedColor = new Color(1.15f, 1.15f, 1.15f);
        button.PressedColor = new Color(0.75f, 0.95f, 1.2f, 1.6f);
        Icon(go.Transform, arrow, Color.White, new Vector2(170f, 170f));
        return button;
    }

    /// <summary>Covers the screen until the level has been built.</summary>
    /// <summary>Above the lane controls, under the runner: the note that the view has turned left and right round.</summary>
    private static void ControlsTurnedNote(Transform root)
    {
        // The cue sits on a holder that stays active, and the visible note is a child that starts
        // hidden. Hiding the note therefore does not switch off the component that controls it.
        // The controls reach up to 64 + 330 = 394, so a note at 520 clears them.
        var holder = Element("ControlsTurnedCue", root, new Vector2(0.5f, 0f), new Vector2(0f, 520f), new Vector2(1000f, 96f));
        var cue = holder.AddComponent<ControlsTurnedCue>();
        var note = Element("Note", holder.Transform, Centre, Vector2.Zero, new Vector2(900f, 96f), active: false);
        Panel(note, BarFace, 48f, raycast: false, outline: ControlRim, outlineWidth: 5f);
        // The wording is read from the cue, so the component has to be added before the label is
        // made.
        cue.text = Label(note.Transform, cue.turnedText, 44f, Color.White, bold: true, name: "ControlsTurnedText");
        cue.note = note;

        // A wide window: between the lane controls, over the key hint, on two lines if need be.
        var wide = holder.AddComponent<LandscapePlacement>();
        (wide.position, wide.size) = (new Vector2(0f, 190f), new Vector2(640f, 130f));
        // The note needs a placement of its own because its portrait width of 900 would overrun
        // the holder's landscape width of 640. Its position stays at zero, which keeps it centred
        // in the holder.
        var wideNote = note.AddComponent<LandscapePlacement>();
        (wideNote.anchor, wideNote.size) = (Centre, new Vector2(620f, 124f));
    }

    /// <summary>
    /// Unlike the panels made by Modal, this one starts visible, so it hides the scene while the
    /// level is still being generated.
    /// </summary>
    private static GameObject LevelPanel(Transform root)
    {
        var panel = Fill("LevelPanel", root);
        Panel(panel, Ink, 0f);
        Label(panel.Transform, "Building the level…", 60f, Paper, bold: true);
        return panel;
    }

    /// <summary>
    /// Fills four lists on the screen, backEffect, stars, starReasonIcons and starReasons, in step:
    /// entry i of each belongs to star i. Adding, dropping or reordering entries in one list breaks
    /// that match.
    /// </summary>
    private static GameObject WinPanel(Transform root, UIManager screen)
    {
        var (shade, card) = Modal("WinPanel", root, new Vector2(880f, 1280f), Gold);
        Title(card, "Level Complete!", Ink);
        var row = Element("Stars", card, new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(760f, 260f));
        for (var i = 0; i < 3; i++)
        {
            // Gives x values of -250, 0 and 250. The middle star is larger (230 against 180) and
            // sits higher (20 against -14).
            var x = (i - 1) * 250f;
            var size = i == 1 ? 230f : 180f;
            var y = i == 1 ? 20f : -14f;
            // Made before its star so that it lies behind it, and 12 percent larger so that a rim
            // shows: 257.6 round a star of 230. Both start hidden.
            var glow = Element($"StarGlow{i}", row.Transform, Centre, new Vector2(x, y), new Vector2(size * 1.12f, size * 1.12f), active: false);
            var halo = glow.AddComponent<Image>();
            halo.Shape = ImageShape.Circle;
            halo.Color = Gold.WithAlpha(0.35f);
            halo.RaycastTarget = false;
            var star = Element($"Star{i}", row.Transform, Centre, new Vector2(x, y), new Vector2(size, size), active: false);
            var image = star.AddComponent<Image>();
            image.Icon = UiIcon.Star;
            image.Color = Gold;
            image.RaycastTarget = false;
            screen.backEffect.Add(glow);
            screen.stars.Add(star);
        }

        // What earned the stars, a line per star, and how the run stands against the level's best.
        for (var i = 0; i < 3; i++)
        {
            // The lines start at -530, -594 and -658. Each is 58 high in a step of 64, and the
            // third ends at 716, just above the best result at 730.
            var line = Element($"StarReason{i}", card, new Vector2(0.5f, 1f), new Vector2(0f, -530f - 64f * i), new Vector2(700f, 58f));
            screen.starReasonIcons.Add(Icon(line.Transform, UiIcon.Check, Secondary, new Vector2(44f, 44f), new Vector2(0f, 0f), new Vector2(0f, 0.5f)));
            var text = Label(line.Transform, string.Empty, 42f, Ink, TextAnchor.MiddleLeft, bold: true, name: "Text");
            // A wrapped reason would run into the line below, which begins only 6 further down.
            text.Wrap = false;
            text.GetComponent<RectTransform>()!.Stretch(64f, 0f, 0f, 0f);
            screen.starReasons.Add(text);
        }

        var best = Element("BestResult", card, new Vector2(0.5f, 1f), new Vector2(0f, -730f), new Vector2(760f, 64f));
        screen.bestText = Label(best.Transform, string.Empty, 46f, Gold.Scaled(0.8f), bold: true);

        // The object name matters: HudFocus asks for "NextButton" as the first focus of this
        // panel, so a rename has to be made there too. The same holds for the first buttons of the
        // other panels.
        TextButton("NextButton", card, new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(660f, 140f), "Next level", Primary,
            screen.nextLevel, UiIcon.Next, 58f);
        // Calls LoadGamePlay, whereas the replay buttons of the game-over and pause panels call
        // RestartButton. A change to one path does not reach the other.
        TextButton("ReplayButton", card, new Vector2(0.5f, 0f), new Vector2(-170f, 110f), new Vector2(320f, 130f), "Replay", Secondary,
            screen.LoadGamePlay, UiIcon.Retry, 44f);
        TextButton("MenuButton", card, new Vector2(0.5f, 0f), new Vector2(170f, 110f), new Vector2(320f, 130f), "Menu", Ink,
            screen.LoadMainMenu, UiIcon.Home, 44f);
        return shade;
    }

    /// <summary>
    /// Returns the shade, not the card, because showing or hiding the shade takes the whole panel
    /// with it.
    /// </summary>
    private static GameObject GameOverPanel(Transform root, UIManager screen)
    {
        var (shade, card) = Modal("GameOverPanel", root, new Vector2(860f, 760f), Primary);
        Title(card, "Game Over", Primary.Scaled(0.85f));
        Subtitle(card, "The path got the better of you.\nTry the level again!");
        TextButton("ReplayButton", card, new Vector2(0.5f, 0f), new Vector2(0f, 270f), new Vector2(600f, 140f), "Play again", Secondary,
            screen.RestartButton, UiIcon.Retry, 58f);
        TextButton("MenuButton", card, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(600f, 130f), "Main menu", Ink,
            screen.LoadMainMenu, UiIcon.Home, 52f);
        return shade;
    }

    /// <summary>
    /// Works on the player instead of the screen. Watching goes through ReviveVideo, which checks
    /// that a revive is still offered and waits for a video if none is loaded; declining goes
    /// straight to the player.
    /// </summary>
    private static (GameObject Panel, Button Watch, Button Decline) RevivePanel(Transform root, Player player)
    {
        var (shade, card) = Modal("RevivePanel", root, new Vector2(860f, 820f), Secondary);
        Title(card, "Revive?", Ink);
        // Placed on the shade so that it follows the panel's visibility: each time the panel is
        // shown, its OnEnable stops an old wait and puts the offer text back.
        var video = shade.AddComponent<ReviveVideo>();
        video.runner = player;
        // The label starts with the offer text itself, because ReviveVideo cannot write any text
        // until this field is set.
        video.message = Subtitle(card, ReviveVideo.Offer);
        var watch = TextButton("WatchVideoButton", card, new Vector2(0.5f, 0f), new Vector2(0f, 280f), new Vector2(620f, 150f), "Watch video",
            Secondary, video.Press, UiIcon.Video, 58f);
        var decline = TextButton("NoThanksButton", card, new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(420f, 120f), "No thanks",
            Muted, player.DeclineRevive, UiIcon.Close, 46f);
        return (shade, watch, decline);
    }

    private static GameObject PausePanel(Transform root, UIManager screen)
    {
        var (shade, card) = Modal("PausePanel", root, new Vector2(820f, 1100f), Secondary);
        Title(card, "Paused", Ink);
        // The order here is the order on the card, top to bottom. HudFocus uses "ResumeButton"
        // both as the first focus and as the target of back.
        var buttons = new (string Name, string Text, Color Color, Action Click, UiIcon Icon)[]
        {
            ("ResumeButton", "Resume", Primary, screen.ResumeButton, UiIcon.Play),
            ("ReplayButton", "Replay", Secondary, screen.RestartButton, UiIcon.Retry),
            ("MenuButton", "Main menu", Ink, screen.LoadMainMenu, UiIcon.Home),
            ("ExitButton", "Exit game", Muted, screen.ExitGame, UiIcon.Exit),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            // Rows start at -240, -415, -590 and -765, so the last ends at 905 on a card 1100
            // high. The settings strip below takes 950 to 1050, which leaves no room for a fifth
            // row unless the card grows.
            TextButton(b.Name, card, new Vector2(0.5f, 1f), new Vector2(0f, -240f - 175f * i), new Vector2(580f, 140f), b.Text, b.Color, b.Click,
                b.Icon, 54f);
        }

        SettingsPanel.Build(root, card, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(580f, 100f), fontSize: 46f);
        return shade;
    }

    private static GameObject LoadPanel(Transform root, UIManager screen)
    {
        var (shade, card) = Modal("NextLevelLoadPanel", root, new Vector2(820f, 460f), Primary);
        Title(card, "Next level", Ink);
        Subtitle(card, "Loading…");
        var track = Element("LoadingTrack", card, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(660f, 64f));
        Panel(track, Ink.WithAlpha(0.15f), 32f, raycast: false, outline: Ink.WithAlpha(0.4f), outlineWidth: 4f);
        // The inset of 8 on each side leaves 48 of the track's 64 height, so the track shows as an
        // even border round the bar.
        var fill = Fill("LoadingBar", track.Transform, 8f, 8f, 8f, 8f);
        var bar = Panel(fill, Primary, 24f, raycast: false);
        bar.FillHorizontal = true;
        // Starts empty. The image is handed to the screen, which can show progress by raising this
        // amount without resizing the element.
        bar.FillAmount = 0f;
        screen.LoadPanelLoadingBar = bar;
        return shade;
    }

    /// <summary>A hidden full-screen shade with a centred card on it.</summary>
    private static (GameObject Shade, Transform Card) Modal(string name, Transform root, Vector2 size, Color accent)
    {
        // Built hidden, with the card and its contents as children. The shade fills the canvas and
        // takes presses, so nothing beneath it reacts while it is up.
        var shade = Fill(name, root, active: false);
        Panel(shade, Shade, 0f);
        var card = Element("Card", shade.Transform, Centre, Vector2.Zero, size);
        Panel(card, Paper, 56f, outline: accent, outlineWidth: 10f);
        card.AddComponent<ShrinkToFit>();
        return (shade, card.Transform);
    }

    /// <summary>
    /// Starts 48 below the card's top and is 130 high, so it ends at 178; Subtitle begins at 190
    /// and depends on that.
    /// </summary>
    private static void Title(Transform card, string text, Color color)
    {
        var go = Element("Title", card, new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(780f, 130f));
        var label = Label(go.Transform, text, 92f, color, bold: true);
        label.OutlineColor = Paper;
    }

    /// <summary>
    /// Returns the label because the revive panel rewrites its text later; the other callers ignore
    /// it.
    /// </summary>
    private static Text Subtitle(Transform card, string text)
    {
        var go = Element("Subtitle", card, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(760f, 150f));
        return Label(go.Transform, text, 48f, Ink.WithAlpha(0.8f));
    }
}
