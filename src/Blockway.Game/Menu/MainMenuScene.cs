/*
 * Builds the whole menu in one pass: Build creates the camera, sky, canvas, world pages, overlays
 * and particles, and hands each created object to the component that will use it. Nothing is
 * looked up later by this class, so the wiring is its real product: MainMenuController,
 * WorldChangerScript, WorldUnlockingScript, MenuFocus and ParticleControlScript act on the
 * references stored here. The order matters where one step reads what an earlier one made, such as
 * the panels that the selector and the particles share. Pages, locks and dots all go by position
 * in s_pages. Sizes are in canvas units on a 1080 by 1920 column.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.UiKit;
using static Blockway.Game.Palette;

namespace Blockway.Game;

/// <summary>
/// The main menu ("MainMenu"): the world pages with their level buttons, the world selector, the
/// balances, the music toggle, the customisation view, credits, exit, the loading panel and the
/// message dialog, over a calm sky with drifting particles.
///
/// The selector's first three pages are, in order, <c>MonsoonPanel</c>, <c>IcePanel</c> and
/// <c>DesertPanel</c>, and the unlock manager locks them by the monsoon, desert and ice counters
/// in that order. So the page shown second (<c>IcePanel</c>) holds the desert levels and the page
/// shown third (<c>DesertPanel</c>) the ice levels: each world's buttons are locked by its own
/// counter and the worlds come in the order monsoon, desert, ice. The fourth page, <c>LavaPanel</c>,
/// holds the lava levels under the lava counter; it was added later, so its name says what it holds.
/// </summary>
internal static class MainMenuScene
{
    // The largest a level button gets, and the gap between buttons as a share of a button.
    private const float MaxButtonSize = 150f;
    /// <summary>
    /// At the largest button size of 150 the gap is 150 * 0.18 = 27 units.
    /// </summary>
    private const float GapShare = 0.18f;
    /// <summary>
    /// Page cards are 960 wide, so a centred grid of this width keeps 30 units free at each side.
    /// </summary>
    private const float GridAreaWidth = 900f;

    // The part of a page card below its heading band where the level grid sits, centred.
    private const float StarTotalTop = 212f;
    /// <summary>
    /// The star total spans 212 to 268 below the card's top, so the grid area starts 8 units under
    /// it. Moving StarTotalTop means moving this too.
    /// </summary>
    private const float GridAreaTop = 276f;
    /// <summary>
    /// The area nominally ends at 1076, but BuildPage asks for a grid 20 units shorter, which
    /// centred ends at 1066, just above the page dots that start at 1068.
    /// </summary>
    private const float GridAreaHeight = 800f;

    /// <summary>
    /// Also used for the ambient light and the camera background, so a change of sky colour carries
    /// through to all three.
    /// </summary>
    private static readonly Color SkyTop = Color.FromHex("#8CCBF5");
    private static readonly Color SkyBottom = Color.FromHex("#FFE6D2");
    private static readonly Color Card = Paper.WithAlpha(0.94f);

    /// <summary>One world page: which world's buttons it holds, under which heading.</summary>
    private sealed record Page(string Object, World World, string Heading, string Subtitle, Color Color);

    /// <summary>
    /// The position is the page number: it picks the panel, the lock, the lit dot and the unlock
    /// text, and the entry before it names the world to be played first. A new page also needs its
    /// own case in BuildPage's switch, its panel and lock assigned in Build, and
    /// WorldChangerScript.LastPage raised.
    /// </summary>
    private static readonly ImmutableArray<Page> s_pages =
    [
        new("MonsoonPanel", World.Monsoon, "MONSOON", "Rain on the river path", Color.FromHex("#3BA55C")),
        new("IcePanel", World.Desert, "DESERT", "Dunes under a hot sun", Color.FromHex("#E07A3F")),
        new("DesertPanel", World.Ice, "ICE", "Frozen lanes, falling snow", Color.FromHex("#4F8FE0")),
        new("LavaPanel", World.Lava, "LAVA", "Molten rock under a red sky", Color.FromHex("#D8432E")),
    ];

    /// <summary>
    /// Fills an empty scene from back to front: camera and sky, then the column with menu and
    /// pages, then the overlays on the canvas root, then the components that need references to
    /// several of these.
    /// </summary>
    public static void Build(Scene scene)
    {
        var defaults = SceneKit.Root(scene, "RenderDefaults").AddComponent<SceneRenderDefaults>();
        defaults.fog = false;
        defaults.ambientSky = SkyTop;
        defaults.ambientEquator = SkyBottom;
        defaults.ambientGround = SkyBottom;
        var cameraObject = SceneKit.Root(scene, "MenuCamera", tag: Camera.MainCameraTag);
        var camera = cameraObject.AddComponent<Camera>();
        // The colour midway between the two sky ends, so any area the sky bands leave uncovered
        // stays close to them.
        camera.BackgroundColor = Color.Lerp(SkyTop, SkyBottom, 0.5f);
        camera.FieldOfView = 60f;
        cameraObject.AddComponent<AudioListener>();
        BuildSky(scene);

        // Created before the interface because the builders below fill its fields as they go. Its
        // methods mostly skip null fields quietly, so a forgotten assignment shows up as a button
        // that does nothing rather than as an error.
        var controller = SceneKit.Root(scene, "MenuController").AddComponent<MainMenuController>();
        var root = Canvas("MenuCanvas", 0);
        root.AddComponent<MenuCanvasFit>();
        // One ButtonSound serves the whole menu; the builders pass it along and add its pressSound
        // to each button they make.
        var sound = root.AddComponent<ButtonSound>();
        sound.ButtonPressSound = GameSounds.Button;
        sound.AudSource = ClickSource(root);

        // The layout is one portrait column; the canvas fit keeps all of it on screen.
        var column = Element("Column", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080f, 1920f));
        // Each level file is read once per menu.
        var levelCounts = new Dictionary<World, int>();
        // Shared by the header and the pages. A count of 0 is stored as well, so a world without
        // readable levels is not tried again for each caller. ContinueButton keeps the delegate,
        // and with it this dictionary, after Build returns.
        int counts(World world)
        {
            if (!levelCounts.TryGetValue(world, out var n))
            {
                levelCounts[world] = n = LevelProgress.LevelCount(world);
            }

            return n;
        }

        // The panel that SetCustomization hides. WorldPages is its sibling, not its child, so
        // hiding this leaves the pages alone; they are passed to CustomisationView.Build
        // separately.
        var menuPanel = Fill("MainMenuPanel", column.Transform);
        controller.mainMenuPanel = menuPanel;
        BuildHeader(menuPanel.Transform, controller, sound, counts);
        BuildBottomBar(menuPanel.Transform, controller, sound);

        var pages = Fill("WorldPages", column.Transform);
        // worldChangeIndex is static, so the menu reopens on the page last chosen. A value outside
        // 0 to LastPage, such as -1, falls back to the first page; LastPage must stay below
        // s_pages.Length or no panel would start active.
        var page = WorldChangerScript.worldChangeIndex is >= 0 and <= WorldChangerScript.LastPage ? WorldChangerScript.worldChangeIndex : 0;
        var panels = new GameObject[s_pages.Length];
        // locks[0] stays null because the first world has no lock.
        var locks = new GameObject?[s_pages.Length];
        for (var i = 0; i < s_pages.Length; i++)
        {
            (panels[i], locks[i]) = BuildPage(pages.Transform, s_pages[i], i, controller, sound, active: i == page, counts);
        }

        // Built after the pages and beside them, so it stays in place when the shown panel
        // changes.
        var selector = BuildSelector(pages.Transform, sound);
        selector.MonsoonPanel = panels[0];
        selector.IcePanel = panels[1];
        selector.DesertPanel = panels[2];
        selector.LavaPanel = panels[3];
        // The lock fields are named by world while the panel fields above are named by object:
        // locks[1] sits on IcePanel, yet it is the desert lock. Match them by page position, not
        // by name.
        var unlocking = SceneKit.Root(scene, "WorldLocks").AddComponent<WorldUnlockingScript>();
        unlocking.desertWorldLockImage = locks[1];
        unlocking.iceWorldLockImage = locks[2];
        unlocking.lavaWorldLockImage = locks[3];

        // This and the overlays below hang from the canvas root, not the column, so their shades
        // can cover the full window, and they come after the column so that they lie over it.
        CustomisationView.Build(root.Transform, controller, sound, pages);
        ShopDialog.Build(root.Transform, sound);
        controller.CreditsPanel = BuildCredits(root.Transform, controller, sound);
        // "How to play" (460 wide) and "Settings" (270) share a row above the bottom bar, centred as a pair.
        var howToPlay = HowToPlayPage.Build(root.Transform, menuPanel.Transform, new Vector2(-145f, 244f), sound);
        // The pair spans -375 to 85 and 105 to 375 around the centre line: 460 + 20 + 270 = 750
        // wide. Both sit at 244, which is 24 above the bottom bar's top edge at 90 + 130 = 220.
        SettingsPanel.Build(root.Transform, menuPanel.Transform, new Vector2(0.5f, 0f), new Vector2(240f, 244f), new Vector2(270f, 96f), sound.pressSound);
        ModesPage.Build(root.Transform, menuPanel.Transform, controller, sound);
        BuildLoading(root.Transform, controller);
        BuildMessage(root.Transform, controller, sound);

        // Added once the controller's panels, the selector and the how-to-play page exist, since
        // it is given references to them.
        var focus = controller.GameObject.AddComponent<MenuFocus>();
        focus.controller = controller;
        focus.selector = selector;
        focus.howToPlay = howToPlay;

        var particles = BuildParticles(scene);
        particles.MenuPanel = menuPanel;
        // The reference is copied here, so whatever fills controller.customizationPanel has to run
        // before this line.
        particles.CharacterPanel = controller.customizationPanel;
        particles.MonsoonPanel = panels[0];
        particles.IcePanel = panels[1];
        particles.DesertPanel = panels[2];
    }

    /// <summary>The clicks play on the music's source, so the music toggle silences them too.</summary>
    /// <summary>The click's own source: on the music player it would follow the music's level.</summary>
    private static AudioSource ClickSource(GameObject canvas)
    {
        // A new source on the canvas object. MainMenuController.Update mutes GameManager's
        // AudioSc, which is a different source, so the music toggle does not touch this one.
        var source = canvas.AddComponent<AudioSource>();
        source.Bus = AudioBus.Effects;
        source.Volume = GameSounds.ClickVolume;
        return source;
    }

    /// <summary>
    /// Registers the click sound ahead of the action, which may hide the button's own panel or
    /// quit. The continue and level buttons add just the sound and get a component of their own
    /// instead of an action.
    /// </summary>
    private static void Wire(Button button, ButtonSound sound, Action action)
    {
        button.OnClick.AddListener(sound.pressSound);
        button.OnClick.AddListener(action);
    }

    // --- Header and bottom bar ----------------------------------------------------------------

    private static void BuildHeader(Transform panel, MainMenuController controller, ButtonSound sound, Func<World, int> counts)
    {
        BalanceChip(panel, "CoinBalance", UiIcon.Coin, Gold, new Vector2(0f, 1f), new Vector2(40f, -40f)).AddComponent<CoinTracker>();
        BalanceChip(panel, "GemBalance", UiIcon.Gem, Palette.GemChip, new Vector2(1f, 1f), new Vector2(-40f, -40f)).AddComponent<GemTracker>();
        var title = Element("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -175f), new Vector2(1000f, 180f));
        var label = Label(title.Transform, "BLOCKWAY", 150f, Paper, bold: true);
        label.OutlineColor = Ink;
        label.OutlineWidth = 8f;
        // Shares its place with the continue button: this spans 345 to 405 below the top, the
        // button 336 to 420. ContinueButton holds both so that one can give way to the other.
        var subtitle = Element("Subtitle", panel, new Vector2(0.5f, 1f), new Vector2(0f, -345f), new Vector2(1000f, 60f));
        Label(subtitle.Transform, "Fix the path before the runner gets there", 44f, Ink);

        // "Continue" takes the tagline's place while there is a level to continue.
        var button = TextButton("ContinueButton", panel, new Vector2(0.5f, 1f), new Vector2(0f, -336f), new Vector2(640f, 84f), string.Empty, Primary,
            icon: UiIcon.Play, fontSize: 40f);
        button.OnClick.AddListener(sound.pressSound);
        // TextButton makes the label even for an empty caption, which is what lets the null check
        // be waived here; ContinueButton supplies the words.
        var caption = button.GetComponentInChildren<Text>(includeInactive: true)!;
        caption.Wrap = false;
        var next = button.GameObject.AddComponent<ContinueButton>();
        next.controller = controller;
        next.label = caption;
        next.tagline = subtitle;
        next.levelCount = counts;
        // Must come last, after controller, label, tagline and levelCount are set, so the first
        // frame already has the right choice between caption and tagline.
        next.Refresh();
    }

    private static void BuildBottomBar(Transform panel, MainMenuController controller, ButtonSound sound)
    {
        // Left to right in the 1000 units: music 0 to 350, runners 380 to 710, credits 730 to 850,
        // exit 880 to 1000. The last two are placed from the right edge, so widening one button
        // means checking its neighbours.
        var bar = Element("BottomBar", panel, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(1000f, 130f));
        // The caption is empty because the two looks below carry the icon and text, filling the
        // same button.
        var music = TextButton("MusicToggle", bar.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(350f, 120f), string.Empty,
            Secondary);
        Wire(music, sound, controller.MusicToggle);
        // The starting states are provisional: MainMenuController.Update sets both looks from
        // IsMusicOff each frame, so a stored "off" takes effect there.
        controller.ToggleOn = ToggleLook(music.Transform, "ToggleOn", UiIcon.MusicOn, "MUSIC ON", active: true);
        controller.ToggleOff = ToggleLook(music.Transform, "ToggleOff", UiIcon.MusicOff, "MUSIC OFF", active: false);

        var characters = IconTextButton("CustomizationButton", bar.Transform, new Vector2(0f, 0.5f), new Vector2(380f, 0f), new Vector2(330f, 120f),
            "RUNNERS", Primary, UiIcon.Character);
        Wire(characters, sound, controller.TurnOnCustomization);
        controller.customizationButton = characters.GameObject;

        var credits = IconButton("CreditsButton", bar.Transform, new Vector2(1f, 0.5f), new Vector2(-150f, 0f), 120f, UiIcon.Credits, Ink);
        Wire(credits, sound, controller.Opencredits);
        var exit = IconButton("ExitButton", bar.Transform, new Vector2(1f, 0.5f), new Vector2(0f, 0f), 120f, UiIcon.Exit, Color.FromHex("#D64550"));
        Wire(exit, sound, controller.ExitGame);
    }

    private static GameObject ToggleLook(Transform button, string name, UiIcon icon, string text, bool active)
    {
        var look = Fill(name, button, active: active);
        Icon(look.Transform, icon, Color.White, new Vector2(60f, 60f), new Vector2(34f, 0f), new Vector2(0f, 0.5f));
        var label = Label(look.Transform, text, 42f, Color.White, bold: true);
        label.Wrap = false;
        // The icon ends at 34 + 60 = 94, so the text starts at 100 to clear it.
        label.GetComponent<RectTransform>()!.Stretch(100f, 0f, 18f, 0f);
        return look;
    }

    // --- World pages --------------------------------------------------------------------------

    private static (GameObject Panel, GameObject? Lock) BuildPage(Transform parent, Page page, int index, MainMenuController controller,
        ButtonSound sound, bool active, Func<World, int> counts)
    {
        // The card runs from 430 to 1560 in the 1920-high column, ending 20 units above the
        // buttons whose top is at 244 + 96 = 340 from the bottom.
        var panel = Element(page.Object, parent, new Vector2(0.5f, 1f), new Vector2(0f, -430f), new Vector2(960f, 1130f), active);
        Panel(panel, Card, 48f, outline: page.Color, outlineWidth: 6f);
        var band = Element("HeadingBand", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(912f, 170f));
        Panel(band, page.Color, 36f, raycast: false);
        var heading = Label(band.Transform, page.Heading, 84f, Color.White, TextAnchor.MiddleLeft, bold: true, name: "Heading");
        // The 330 kept free on the right is for the selector button, which lies over the band but
        // belongs to the pages' parent. The subtitle keeps the same margin.
        heading.GetComponent<RectTransform>()!.Stretch(44f, 14f, 330f, 62f);
        var sub = Label(band.Transform, page.Subtitle, 36f, Color.White.WithAlpha(0.9f), TextAnchor.MiddleLeft, name: "Subtitle");
        sub.GetComponent<RectTransform>()!.Stretch(46f, 106f, 330f, 12f);
        var count = counts(page.World);
        // The world's stars, on a line of their own between the heading and the grid.
        var total = Element("StarTotal", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -StarTotalTop), new Vector2(420f, 56f));
        Icon(total.Transform, UiIcon.Star, Gold, new Vector2(48f, 48f), new Vector2(0f, 0f), new Vector2(0f, 0.5f));
        var totalText = Label(total.Transform, LevelProgress.WorldTotalText(page.World, count), 40f, Ink, TextAnchor.MiddleLeft, bold: true,
            name: "StarTotalText");
        totalText.Wrap = false;
        totalText.GetComponent<RectTransform>()!.Stretch(62f, 0f, 0f, 0f);

        // GridLayout chooses the size and positions for this many levels; the results set both the
        // display's size below and each button's scale.
        var grid = GridLayout.For(count, GridAreaWidth, GridAreaHeight - 20f, MaxButtonSize, GapShare);
        // Centres the grid in its area. A grid 400 high starts at 276 + (800 - 400) / 2 = 476 and
        // ends at 876, leaving 200 free above and below.
        var display = Element("LevelDisplay", panel.Transform, new Vector2(0.5f, 1f),
            new Vector2(0f, -GridAreaTop - (GridAreaHeight - grid.Height) / 2f), new Vector2(grid.Width, grid.Height));
        // The tag is how MenuLevelManager can find the level displays, so it belongs on the direct
        // parent of the level buttons.
        display.Tag = MenuLevelManager.LevelDisplayTag;
        for (var i = 0; i < count; i++)
        {
            LevelButton(display.Transform, page, i, controller, sound, grid);
        }

        // A count of 0 leaves the loop above with nothing to add, so the page explains itself
        // instead of showing an empty card.
        if (count == 0)
        {
            Label(display.Transform, "No levels could be read for this world.", 44f, Ink);
        }

        // Dots are 26 wide at steps of 44, and the last needs no gap after it: four pages give 4 *
        // 44 - 18 = 158, which keeps the row centred.
        var dots = Element("PageDots", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(s_pages.Length * 44f - 18f, 26f));
        for (var d = 0; d < s_pages.Length; d++)
        {
            var dot = Element("Dot" + d, dots.Transform, new Vector2(0f, 0.5f), new Vector2(d * 44f, 0f), new Vector2(26f, 26f));
            var image = dot.AddComponent<Image>();
            image.Shape = ImageShape.Circle;
            image.Color = d == index ? page.Color : Ink.WithAlpha(0.18f);
            image.RaycastTarget = false;
        }

        GameObject? worldLock = null;
        if (index > 0)
        {
            var before = s_pages[index - 1];
            // Chosen by page position, with the fourth page on the default case. Any later page
            // would also take LavaOpensAt until it gets a case. The figure goes into the text; the
            // locking itself is done by WorldUnlockingScript.
            var needed = index switch
            {
                1 => WorldUnlockingScript.DesertOpensAt,
                2 => WorldUnlockingScript.IceOpensAt,
                _ => WorldUnlockingScript.LavaOpensAt,
            };
            worldLock = WorldLock(panel.Transform, $"Reach level {needed} in {Title(before.World)}\nto open the {Title(page.World)}");
        }

        return (panel, worldLock);
    }

    /// <summary>
    /// Builds one level button with its stars, won tick and padlock, all scaled by k so that they
    /// keep their proportions: at size 75, k is 0.5 and the number's font drops from 60 to 30.
    /// levelIndex counts from 0, while the player sees levelIndex + 1.
    /// </summary>
    private static void LevelButton(Transform parent, Page page, int levelIndex, MainMenuController controller, ButtonSound sound, GridLayout grid)
    {
        var size = grid.ButtonSize;
        var k = size / MaxButtonSize;
        var number = (levelIndex + 1).ToString(CultureInfo.InvariantCulture);
        // Named by world, not by panel, so the first button on IcePanel is "DesertLevel1".
        var button = TextButton($"{page.World}Level{number}", parent, new Vector2(0f, 1f), grid.Position(levelIndex), new Vector2(size, size), number,
            page.Color, fontSize: 60f * k);

        // The number sits above the row of stars.
        button.GetComponentInChildren<Text>(includeInactive: true)!.GetComponent<RectTransform>()!.Stretch(0f, 0f, 0f, 40f * k);
        button.OnClick.AddListener(sound.pressSound);
        var starRow = Element("Stars", button.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 14f * k), new Vector2(size - 20f * k, 34f * k));
        var stars = new Image[LevelProgress.MaxStars];
        for (var s = 0; s < stars.Length; s++)
        {
            // Spreads the stars evenly about the middle. With three stars at k = 1 the offsets are
            // -38, 0 and 38, which leaves 4 units between icons 34 wide. The division is in
            // floats, so an even number of stars centres too.
            var x = (s - (stars.Length - 1) / 2f) * 38f * k;
            stars[s] = Icon(starRow.Transform, UiIcon.Star, Color.Black.WithAlpha(0.22f), new Vector2(34f * k, 34f * k), new Vector2(x, 0f), name: "Star" + s);
        }

        // Won: a tick badge where a locked level shows its padlock.
        var won = Element("WonMark", button.Transform, new Vector2(1f, 1f), new Vector2(12f * k, 12f * k), new Vector2(56f * k, 56f * k), active: false);
        var tick = won.AddComponent<Image>();
        tick.Shape = ImageShape.Circle;
        tick.Color = Color.FromHex("#2E9E55");
        tick.OutlineColor = Paper;
        tick.OutlineWidth = 4f;
        // The badge overhangs the button's corner; without this it would take presses meant for
        // the button beneath.
        tick.RaycastTarget = false;
        Icon(won.Transform, UiIcon.Check, Color.White, new Vector2(32f * k, 32f * k));

        // The lock icon is the child named "Image": a plate dimming the number, with a padlock badge.
        var lockIcon = Fill(ClickToLoadLevel.LockIconName, button.Transform);
        // The corner radius follows small buttons down and stops at 40: size 100 gives about 28.6,
        // and from 140 up the cap applies. The plate ignores clicks, so a press on a locked level
        // still reaches the button, where ClickToLoadLevel can deal with it.
        Panel(lockIcon, Ink.WithAlpha(0.5f), Math.Min(40f, size / 3.5f), raycast: false);
        var badge = Element("Badge", lockIcon.Transform, new Vector2(1f, 1f), new Vector2(12f * k, 12f * k), new Vector2(60f * k, 60f * k));
        var plate = badge.AddComponent<Image>();
        plate.Shape = ImageShape.Circle;
        plate.Color = Ink;
        plate.OutlineColor = Paper;
        plate.OutlineWidth = 4f;
        plate.RaycastTarget = false;
        Icon(badge.Transform, UiIcon.Lock, Gold, new Vector2(34f * k, 34f * k));

        // Added after the stars, the tick and the child named LockIconName exist, since it works
        // on all of them.
        var level = button.GameObject.AddComponent<ClickToLoadLevel>();
        level.loadLevelInt = levelIndex;
        // The World value, not the page position, is what selects the world; this keeps loading
        // independent of the order of the pages. The level beside it stays counted from 0.
        level.LoadWorldIndex = (int)page.World;
        level.mainMenuController = controller;
        level.starIcons = stars;
        level.wonMark = won;
    }

    /// <summary>The lock image over a world's level grid; it also keeps clicks off the buttons below.</summary>
    private static GameObject WorldLock(Transform panel, string text)
    {
        // Starts at the star total, so that is hidden as well, and is 276 + 800 - 212 - 20 = 844
        // high. It ends at 1056, above the page dots, and leaves the heading band and the selector
        // free, so the player can still move on from a locked world.
        var cover = Element("WorldLockImage", panel, new Vector2(0.5f, 1f), new Vector2(0f, -StarTotalTop),
            new Vector2(900f, GridAreaTop + GridAreaHeight - StarTotalTop - 20f));
        // Raycast is left at its default, unlike the decorative panels, because this one has to
        // stop clicks.
        Panel(cover, Ink.WithAlpha(0.93f), 36f);
        Icon(cover.Transform, UiIcon.Lock, Gold, new Vector2(150f, 150f), new Vector2(0f, 100f));
        var message = Element("Message", cover.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), new Vector2(820f, 150f));
        Label(message.Transform, text, 48f, Color.White, bold: true);
        return cover;
    }

    private static WorldChangerScript BuildSelector(Transform pages, ButtonSound sound)
    {
        // Lies over the right end of the heading band: it spans 489 to 589 in the column, the band
        // 454 to 624, so both centre on 539. Its left edge is 24 units clear of the heading text's
        // margin.
        var button = TextButton("WorldSelector", pages, new Vector2(0.5f, 1f), new Vector2(300f, -489f), new Vector2(300f, 100f), "NEXT",
            Paper, fontSize: 44f, textColor: Ink);
        var arrow = Icon(button.Transform, UiIcon.ArrowRight, Ink, new Vector2(52f, 52f), new Vector2(-40f, 0f), new Vector2(1f, 0.5f), "Arrow");
        arrow.GameObject.AddComponent<MovementAnims>();
        button.GetComponentInChildren<Text>()!.GetComponent<RectTransform>()!.Stretch(10f, 0f, 80f, 0f);
        button.GameObject.AddComponent<ButtonTweenScript>();
        var selector = button.GameObject.AddComponent<WorldChangerScript>();
        Wire(button, sound, selector.WorldChangeButton);
        return selector;
    }

    /// <summary>
    /// The enum member's own name is shown to the player, so renaming a World member changes the
    /// lock text.
    /// </summary>
    private static string Title(World world) => world.ToString();

    // --- Overlays -----------------------------------------------------------------------------

    /// <summary>A full-window shade that takes the clicks, with a card in the middle.</summary>
    private static (GameObject Overlay, GameObject Card) Overlay(Transform root, string name, Vector2 cardSize)
    {
        // Starts hidden. Callers keep the returned overlay to switch the whole dialog on and off,
        // and put their content on the card.
        var overlay = Fill(name, root, active: false);
        Panel(overlay, Shade, 0f);
        var card = Element("Card", overlay.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, cardSize);
        Panel(card, Paper, 48f, outline: Ink.WithAlpha(0.25f), outlineWidth: 4f);
        return (overlay, card);
    }

    private static GameObject CardTitle(Transform card, string text, float y = -90f)
    {
        var title = Element("Title", card, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(820f, 110f));
        Label(title.Transform, text, 76f, Ink, bold: true);
        return title;
    }

    private static GameObject BuildCredits(Transform root, MainMenuController controller, ButtonSound sound)
    {
        var (overlay, card) = Overlay(root, "CreditsPanel", new Vector2(900f, 1000f));
        CardTitle(card.Transform, "CREDITS");
        var body = Element("Body", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(780f, 560f));
        Label(body.Transform,
            "BLOCKWAY\n\nDesign, code, art and sound\nby the Blockway team\n\nDrawn with Raylib\n\nThanks for playing!",
            46f, Ink);
        var close = IconTextButton("CloseCredits", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(420f, 120f), "CLOSE", Primary,
            UiIcon.Close);
        Wire(close, sound, controller.closeCredits);
        return overlay;
    }

    /// <summary>
    /// Shown by LoadNextLevel. It has no close button, and its shade holds off further presses
    /// while a level loads.
    /// </summary>
    private static void BuildLoading(Transform root, MainMenuController controller)
    {
        var (overlay, card) = Overlay(root, "LoadingPanel", new Vector2(900f, 520f));
        controller.loadingPanelObject = overlay;
        CardTitle(card.Transform, "LOADING", -100f);
        var tip = Element("Tip", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(800f, 80f));
        Label(tip.Transform, "Slide the blocks into line before the runner arrives", 38f, Muted);
        var track = Element("BarTrack", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(760f, 56f));
        Panel(track, Ink.WithAlpha(0.12f), 28f, raycast: false);
        // An inset of 6 on each side turns the 56-high track into a 44-high bar, whose radius of
        // 22 gives it fully round ends like the track's 28.
        var fill = Fill("LoadingBar", track.Transform, 6f, 6f, 6f, 6f);
        var bar = Panel(fill, Secondary, 22f, raycast: false);
        // Makes FillAmount cut the bar along its width; MainMenuController.LateUpdate writes the
        // load progress into it, so 0.5 shows half the bar.
        bar.FillHorizontal = true;
        bar.FillAmount = 0f;
        controller.LoadingBar = bar;
    }

    private static void BuildMessage(Transform root, MainMenuController controller, ButtonSound sound)
    {
        var (overlay, card) = Overlay(root, "MessagePanel", new Vector2(920f, 760f));
        // This and messageText must be set before the controller's Start runs: Start clears
        // pendingMenuMessage before showing it, so with these still null the notice would be lost.
        controller.messagePanel = overlay;
        CardTitle(card.Transform, "NOTICE");
        var body = Element("Message", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(800f, 380f));
        controller.messageText = Label(body.Transform, string.Empty, 42f, Ink);
        var ok = IconTextButton("OkButton", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(360f, 120f), "OK", Secondary,
            UiIcon.Check);
        Wire(ok, sound, controller.CloseMessage);
    }

    // --- Sky and particles --------------------------------------------------------------------

    /// <summary>A soft vertical gradient of unlit bands far behind the particles.</summary>
    private static void BuildSky(Scene scene)
    {
        const int bands = 24;
        // Tied to the distance of 110 and the camera's field of view: a vertical angle of 60
        // degrees sees 2 * 110 * tan(30) = about 127 units at that depth. Widening the view or
        // moving the sky back calls for more height.
        const float height = 130f;
        var sky = SceneKit.Root(scene, "Sky");
        // One mesh serves all the bands. Each is 130 / 24 = about 5.4 high plus 0.2, so neighbours
        // overlap slightly and no gap shows between them.
        var band = Mesh.Box(new Vector3(600f, height / bands + 0.2f, 0.5f));
        for (var i = 0; i < bands; i++)
        {
            // Dividing by bands - 1 makes the last band reach exactly 1, and so the full SkyBottom
            // colour.
            var t = i / (float)(bands - 1);
            var go = SceneKit.Node("Band" + i, sky.Transform, new Vector3(0f, height / 2f - (i + 0.5f) * height / bands, 110f));
            // t * t * (3 - 2t) eases the blend at both ends: 0.25 becomes about 0.16 while 0.5
            // stays 0.5, so the top and bottom colours hold longer than in a straight blend.
            var renderer = SceneKit.Visual(go, band, Color.Lerp(SkyTop, SkyBottom, t * t * (3f - 2f * t)), 0f);
            // Keeps the chosen colours as they are; the ambient light would otherwise tint them.
            renderer.Material.Unlit = true;
        }
    }

    /// <summary>
    /// Makes the particle sets and leaves the choice between them to ParticleControlScript, which
    /// Build then gives the panels to go by.
    /// </summary>
    private static ParticleControlScript BuildParticles(Scene scene)
    {
        var root = SceneKit.Root(scene, "MenuParticles");
        var control = root.AddComponent<ParticleControlScript>();
        control.MenuParticle = Drift(root.Transform, "MenuBubbles", Vector3.Zero, Color.White.WithAlpha(0.7f), Color.FromHex("#DFF3FF").WithAlpha(0f),
            size: 1.3f, speed: 1.6f, rate: 10f);
        control.CharacterParticle = Drift(root.Transform, "CharacterSparkles", Vector3.Zero, Color.FromHex("#FFE27A"),
            Color.FromHex("#FF9ECF").WithAlpha(0f), size: 0.55f, speed: 2.2f, rate: 16f);

        // Named by the page that shows them: the page shown second holds the desert, the third the ice.
        control.IceParticle = Drift(root.Transform, "DesertDust", new Vector3(0f, 0f, 90f), Color.FromHex("#F2C48D").WithAlpha(0.8f),
            Color.FromHex("#E09F5A").WithAlpha(0f), size: 0.45f, speed: 3f, rate: 18f);
        // The turn about z sets the direction: 0 drifts upwards, 90 sideways for the dust, and 180
        // straight down, so the snow falls.
        control.DesertParticle = Drift(root.Transform, "IceSnow", new Vector3(0f, 0f, 180f), Color.White, Color.FromHex("#E4F1FF").WithAlpha(0.2f),
            size: 0.5f, speed: 2.4f, rate: 22f);
        // The menu bubbles alone start active, so the other sets do not run together with them
        // before the control script makes its choice.
        control.CharacterParticle.SetActive(false);
        control.IceParticle.SetActive(false);
        control.DesertParticle.SetActive(false);
        return control;
    }

    /// <summary>Particles drifting through the whole view along the set's up axis, already spread out when it turns on.</summary>
    private static GameObject Drift(Transform parent, string name, Vector3 euler, Color start, Color end, float size, float speed, float rate)
    {
        // At depth 45 the set floats between the camera and the sky at 110.
        var go = SceneKit.Node(name, parent, new Vector3(0f, 0f, 45f), euler);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.Duration = 1_000_000f;
        // Four seconds' worth of particles at once, 40 for a rate of 10, so the view is not empty
        // when the set turns on.
        ps.Burst = (int)(rate * 4f);
        ps.EmissionRate = rate;
        ps.StartLifetime = 12f;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.StartColor = start;
        ps.EndColor = end;
        ps.Shape = ParticleShape.Box;
        // Square, so quarter and half turns of the set cover the same part of the view.
        ps.ShapeSize = new Vector3(100f, 100f, 16f);
        ps.SizeOverLifetimeEnd = 0.6f;
        // A lifetime of 12 seconds settles at rate * 12, or 120 for a rate of 10, under the limit
        // of 140. Raise this together with StartLifetime. The opening burst comes on top, so the
        // limit can be reached for a moment in the first seconds.
        ps.MaxParticles = (int)(rate * 14f);
        ps.WorldSpace = true;
        return go;
    }
}
