using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.SceneKit;
using static Blockway.Game.UiKit;
using static Blockway.Game.Palette;

namespace Blockway.Game;

/// <summary>
/// The tutorial's part of the gameplay scene: the in-run tutorial with its zones on the path, its
/// instruction cards, the praise pop-ups and the first level's intro; the video tutorial panel;
/// the show-once keys hint. Cards sit under the top bar, clear of the runner and the lane controls;
/// they draw beneath the in-game screen's panels, the video panel above everything.
/// </summary>
internal static class TutorialScene
{
    public const string KeysHintKey = "TUTORIAL_KEYS_HINT";

    /// <summary>
    /// A zone's box is one unit long with its origin a fifth of the way in, so a zone at x with a
    /// length of L covers x - 0.2 L to x + 0.8 L. Scaled by 1.5 across it reaches from under the
    /// path (a falling runner leaves it below the fall height) to well over the runner's head.
    /// </summary>
    private static readonly Vector3 ZoneBox = new(1f, 6f, 4f);

    private static readonly Vector3 ZoneBoxCentre = new(0.3f, 2.5f, 0f);

    /// <summary>The end zone is a gate that ends at its origin.</summary>
    private static readonly Vector3 GateBoxCentre = new(-0.5f, 2.5f, 0f);

    private const float ZoneAcross = 1.5f;

    // The first level's layout; the other levels move the start and end zones on the manager's
    // first frame. Every zone starts past x 38.2, so a runner in tutorial mode is always beyond
    // the rewind's x 37.5 and a free rewind takes it back to where it entered the start zone.
    public static readonly (float X, float Length) StartZone = (43.8f, 26.5f); // x 38.5 .. 65
    public static readonly (float X, float Length) MidZone = (71.8f, 34f); // x 65 .. 99
    public const float EndGateX = 102f; // x 101 .. 102

    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 CardSize = new(1000f, 250f);
    private const float CardTop = 188f;
    private static readonly Color CardFace = new(1f, 0.992f, 0.969f, 0.96f);

    /// <summary>Adds the tutorial to the gameplay scene being built, given the runner's tutorial rewind and the world look.</summary>
    public static void Build(Scene scene, NewTutorialTimeRewind rewind, RendererManager look)
    {
        var canvasObject = Canvas("TutorialCanvas", 9);
        var root = canvasObject.Transform;
        var manager = BuildInRunTutorial(scene, root);
        rewind.NewTutorialPanel = manager.TutorialPanel;

        BuildKeysHint(root);
        BuildVideoTutorial(look);
    }

    // --- In-run tutorial -----------------------------------------------------------------------

    private static NewTutorialManager BuildInRunTutorial(Scene scene, Transform ui)
    {
        // The zones are the manager's children: on other levels the manager switches itself off
        // and takes them with it, so no zone there can switch tutorial mode on.
        var managerObject = Root(scene, "NewTutorialManager");
        var manager = managerObject.AddComponent<NewTutorialManager>();
        manager.TutStartCubeLv1 = Zone("TutorialStart", Player.TutorialStartTag, TutorialZoneKind.Start, manager, StartZone.X, StartZone.Length, ZoneBoxCentre);
        manager.TutMidCubeLv1 = Zone("TutorialMid", Player.TutorialMidTag, TutorialZoneKind.Mid, manager, MidZone.X, MidZone.Length, ZoneBoxCentre);
        manager.TutEndCubeLv1 = Zone("TutorialEnd", Player.TutorialEndTag, TutorialZoneKind.End, manager, EndGateX, 1f, GateBoxCentre);

        var panel = Fill("TutorialPanel", ui, active: false);
        manager.TutorialPanel = panel;
        var cards = panel.Transform;
        manager.TutPhase1Image = Card(cards, "TutPhase1Image", "Slide it back", "Tap {Left} or {Right} to line it up", Secondary, TapOneSide);
        manager.TutPhase2Image = Card(cards, "TutPhase2Image", "Fix them early", "Line up each block before it's reached", Secondary,
            art => Icon(art, UiIcon.Check, Secondary, new Vector2(130f, 130f)));
        manager.SwipeDownImagePanel = Card(cards, "SwipeDownImagePanel", "Drop it in", "Swipe down, or press {Drop}, to drop it", Primary,
            art => SwipeArt(art, UiIcon.ArrowDown, down: true));
        manager.SwipeDownTapImagePanel = Card(cards, "SwipeDownTapImagePanel", "Drop, then slide", "Swipe or {Drop}, then {Left} or {Right}", Primary, DropThenTap);
        manager.TapOnBothSidesImagePanel = Card(cards, "TapOnBothSidesImagePanel", "Join the halves", "{Join} (pad: {PadJoin})", Primary, TapBothSides);
        manager.SlidingBlockImagePanel = Card(cards, "SlidingBlockImagePanel", "Hold it steady", "Hold {Left} or {Right} to pull it back in", Secondary, HoldArt);
        manager.SpikeBlockImagePanel = Card(cards, "SpikeBlockImagePanel", "Jump the spikes", "Swipe up or {Jump} to jump", Gold,
            art => SwipeArt(art, UiIcon.ArrowUp, down: false));
        manager.JumpingBlockImagePanel = Card(cards, "JumpingBlockImagePanel", "Jump the gap", "On the pad swipe up or {Jump}", Gold,
            art => SwipeArt(art, UiIcon.ArrowUp, down: false));
        manager.DrawbridgeImagePanel = Card(cards, "DrawbridgeImagePanel", "Lower the bridge", "Tap {Left} or {Right} to turn it down", Secondary, TapOneSide);
        manager.SlideImagePanel = Card(cards, "SlideImagePanel", "The view turns round", "{Left} and {Right} follow the screen", Primary, SlideArt);

        manager.GameIntro = Card(ui, "GameIntro", "Fix the path!", "Put every orange block back in line", Primary, IntroArt);
        manager.GreatPopUp = Praise(ui, "GreatPopUp", "Great!");
        manager.GreatPopUp2 = Praise(ui, "GreatPopUp2", "Awesome!");
        return manager;
    }

    private static GameObject Zone(string name, string tag, TutorialZoneKind kind, NewTutorialManager manager, float x, float length, Vector3 boxCentre)
    {
        var zone = Node(name, manager.Transform, new Vector3(x, 0f, 0f), scale: new Vector3(length, ZoneAcross, ZoneAcross), tag: tag);
        Box(zone, ZoneBox, boxCentre, trigger: true);
        var rules = zone.AddComponent<TutorialZone>();
        rules.kind = kind;
        rules.manager = manager;
        return zone;
    }

    /// <summary>A hidden card under the top bar: the gesture drawn on the left, a title and one line beside it.</summary>
    private static GameObject Card(Transform parent, string name, string title, string line, Color accent, Action<Transform> drawArt)
    {
        var card = Element(name, parent, TopCentre, new Vector2(0f, -CardTop), CardSize, active: false);
        Panel(card, CardFace, 48f, raycast: false, outline: accent, outlineWidth: 8f);
        card.AddComponent<PopIn>();
        var art = Element("Gesture", card.Transform, new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(206f, 206f));
        Panel(art, accent.WithAlpha(0.2f), 36f, raycast: false);
        drawArt(art.Transform);

        var heading = Element("Title", card.Transform, new Vector2(0f, 1f), new Vector2(256f, -26f), new Vector2(710f, 100f));
        Label(heading.Transform, title, 64f, Ink, TextAnchor.MiddleLeft, bold: true);
        var text = Element("Text", card.Transform, new Vector2(0f, 0f), new Vector2(256f, 34f), new Vector2(710f, 90f));
        Bound(card, Label(text.Transform, line, 40f, Ink.WithAlpha(0.82f), TextAnchor.MiddleLeft), line);
        return card;
    }

    /// <summary>Names the keys in <paramref name="line"/> as they are bound whenever <paramref name="owner"/> shows.</summary>
    private static void Bound(GameObject owner, Text label, string line)
    {
        var bound = owner.AddComponent<BoundText>();
        (bound.label, bound.template) = (label, line);
        bound.Refresh();
    }

    private static GameObject Praise(Transform parent, string name, string text)
    {
        // Up in the band under the top bar, where the cards sit: clear of the path ahead of the runner.
        var pill = Element(name, parent, TopCentre, new Vector2(0f, -CardTop - 30f), new Vector2(600f, 150f), active: false);
        Panel(pill, Gold, 75f, raycast: false, outline: Gold.Scaled(0.72f), outlineWidth: 8f);
        pill.AddComponent<PopIn>().startScale = 0.55f;
        Icon(pill.Transform, UiIcon.Star, Color.White, new Vector2(90f, 90f), new Vector2(40f, 0f), new Vector2(0f, 0.5f));
        Icon(pill.Transform, UiIcon.Star, Color.White, new Vector2(90f, 90f), new Vector2(-40f, 0f), new Vector2(1f, 0.5f));
        var label = Label(pill.Transform, text, 80f, Ink, bold: true);
        label.OutlineColor = Paper;
        return pill;
    }

    // --- Gesture drawings (in a 206 × 206 box, origin at its centre) ----------------------------

    private static void TapOneSide(Transform art)
    {
        KeyCap(art, new Vector2(-48f, 44f), UiIcon.ArrowLeft);
        KeyCap(art, new Vector2(48f, 44f), UiIcon.ArrowRight);
        Tapping(art, new Vector2(48f, -46f), hold: false);
    }

    private static void TapBothSides(Transform art)
    {
        KeyCap(art, new Vector2(-48f, 44f), UiIcon.ArrowLeft);
        KeyCap(art, new Vector2(48f, 44f), UiIcon.ArrowRight);
        Tapping(art, new Vector2(-48f, -46f), hold: false);
        Tapping(art, new Vector2(48f, -46f), hold: false);
    }

    private static void HoldArt(Transform art)
    {
        KeyCap(art, new Vector2(0f, 44f), UiIcon.ArrowRight);
        Tapping(art, new Vector2(0f, -46f), hold: true);
    }

    /// <summary>The lane keys under an arrow down the slope: the keys keep to the screen's sides.</summary>
    private static void SlideArt(Transform art)
    {
        Icon(art, UiIcon.ArrowDown, Primary, new Vector2(70f, 70f), new Vector2(0f, 62f));
        KeyCap(art, new Vector2(-52f, -10f), UiIcon.ArrowLeft, 72f);
        KeyCap(art, new Vector2(52f, -10f), UiIcon.ArrowRight, 72f);
        Tapping(art, new Vector2(-52f, -70f), hold: false);
    }

    private static void DropThenTap(Transform art)
    {
        Icon(art, UiIcon.ArrowDown, Primary, new Vector2(74f, 74f), new Vector2(-50f, 44f));
        KeyCap(art, new Vector2(-50f, -46f), UiIcon.ArrowRight, 72f);
        Swiping(art, new Vector2(46f, 34f), new Vector2(46f, -40f));
    }

    private static void SwipeArt(Transform art, UiIcon arrow, bool down)
    {
        Icon(art, arrow, down ? Primary : Gold.Scaled(0.85f), new Vector2(100f, 100f), new Vector2(-48f, 0f));
        var track = Element("Track", art, Centre, new Vector2(46f, 4f), new Vector2(14f, 150f));
        Panel(track, Color.White.WithAlpha(0.75f), 7f, raycast: false);
        var top = new Vector2(46f, 30f);
        var bottom = new Vector2(46f, -44f);
        Swiping(art, down ? top : bottom, down ? bottom : top);
    }

    /// <summary>A short column of blocks, the middle one out of line, with an arrow home.</summary>
    private static void IntroArt(Transform art)
    {
        for (var i = 0; i < 3; i++)
        {
            var outOfLine = i == 1;
            var block = Element($"Block{i}", art, Centre, new Vector2(outOfLine ? -44f : 24f, 60f - 60f * i), new Vector2(52f, 52f));
            Panel(block, outOfLine ? WorldStyle.Monsoon.Unaligned : Color.White, 10f, raycast: false, outline: Ink.WithAlpha(0.35f), outlineWidth: 3f);
        }

        Icon(art, UiIcon.ArrowRight, Ink, new Vector2(44f, 44f), new Vector2(-8f, 0f));
    }

    /// <summary>A small copy of a lane control, so the card points at the real one.</summary>
    private static void KeyCap(Transform art, Vector2 at, UiIcon icon, float size = 84f)
    {
        var cap = Element("Key", art, Centre, at, new Vector2(size, size));
        Panel(cap, Ink.WithAlpha(0.6f), size * 0.26f, raycast: false, outline: Color.White, outlineWidth: 5f);
        Icon(cap.Transform, icon, Color.White, new Vector2(size * 0.55f, size * 0.55f));
    }

    private static void Tapping(Transform art, Vector2 at, bool hold)
    {
        var (hand, fade) = HandArt(art, at);
        var cue = hand.AddComponent<GestureCue>();
        (cue.hand, cue.handFade, cue.from, cue.to, cue.hold) = (hand.GetComponent<RectTransform>(), fade, at, at, hold);
        cue.period = hold ? 2.2f : 1.2f;
        if (hold)
        {
            var ring = Element("Ring", art, Centre, at, new Vector2(96f, 96f));
            var image = ring.AddComponent<Image>();
            image.Shape = ImageShape.Circle;
            image.Color = Color.Clear;
            image.OutlineColor = Color.White;
            image.OutlineWidth = 6f;
            image.RaycastTarget = false;
            cue.ring = ring.GetComponent<RectTransform>();
        }
    }

    private static void Swiping(Transform art, Vector2 from, Vector2 to)
    {
        var (hand, fade) = HandArt(art, from);
        var cue = hand.AddComponent<GestureCue>();
        (cue.hand, cue.handFade, cue.from, cue.to, cue.period) = (hand.GetComponent<RectTransform>(), fade, from, to, 1.5f);
    }

    /// <summary>A hand pointing up, its fingertip at the top of its 110-high box.</summary>
    private static (GameObject Hand, CanvasGroup Fade) HandArt(Transform art, Vector2 at)
    {
        var hand = Element("Hand", art, Centre, at, new Vector2(70f, 110f));
        var fade = hand.AddComponent<CanvasGroup>();
        var palm = Element("Palm", hand.Transform, new Vector2(0.5f, 0f), new Vector2(8f, 12f), new Vector2(58f, 56f));
        Panel(palm, Skin, 22f, raycast: false, outline: Ink, outlineWidth: 4f);
        var finger = Element("Finger", hand.Transform, TopCentre, Vector2.Zero, new Vector2(28f, 66f));
        Panel(finger, Skin, 14f, raycast: false, outline: Ink, outlineWidth: 4f);
        var cuff = Element("Cuff", hand.Transform, new Vector2(0.5f, 0f), new Vector2(8f, 0f), new Vector2(52f, 18f));
        Panel(cuff, Secondary, 6f, raycast: false, outline: Ink, outlineWidth: 3f);
        return (hand, fade);
    }

    // --- Show-once hint ------------------------------------------------------------------------

    /// <summary>Above the lane controls and below the runner (between the controls in a wide window); shown on the first run only.</summary>
    private static void BuildKeysHint(Transform ui)
    {
        var hint = Element("KeysHint", ui, new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(1000f, 70f));
        var text = Label(hint.Transform, string.Empty, 40f, Color.White, bold: true, name: "KeysHintText");
        Bound(text.GameObject, text, "Keys: {Left1} {Right1} slide, {Drop1} drops, {Jump1} jumps");
        text.OutlineColor = Ink;
        text.OutlineWidth = 4f;
        // In a wide window the runner stands where this band was: the hint goes down between the lane controls, on two lines.
        var wide = hint.AddComponent<LandscapePlacement>();
        (wide.position, wide.size) = (new Vector2(0f, 40f), new Vector2(450f, 130f));
        var once = hint.AddComponent<Tutorial>();
        once.tutorialKey = KeysHintKey;
        once.tutorialText = text;
    }

    // --- Video tutorial ------------------------------------------------------------------------

    private static void BuildVideoTutorial(RendererManager? look)
    {
        // Above the in-game screen: while the clip plays the game crawls, and only Next goes on.
        var canvasObject = Canvas("VideoTutorialCanvas", 11);
        var holder = Fill("VideoTutorial", canvasObject.Transform);
        var manager = holder.AddComponent<TutorialManager>();
        manager.RendMan = look;
        manager.pressNextWhenOffered = GameSetup.Launch.Automater;
        manager.TutorialVids.AddRange(TutorialClips.All);

        var shade = Fill("VideoTutorialPanel", holder.Transform, active: false);
        Panel(shade, Shade, 0f);
        manager.TutorialPanel = shade;
        // The card pops in on its own scale; the holder shrinks it to a wide window's height.
        var fit = Element("CardFit", shade.Transform, Centre, Vector2.Zero, new Vector2(940f, 1160f));
        fit.AddComponent<ShrinkToFit>();
        var card = Element("Card", fit.Transform, Centre, Vector2.Zero, new Vector2(940f, 1160f));
        Panel(card, Paper, 56f, outline: Secondary, outlineWidth: 10f);
        card.AddComponent<PopIn>();
        var title = Element("Title", card.Transform, TopCentre, new Vector2(0f, -44f), new Vector2(800f, 120f));
        Label(title.Transform, "How to play", 86f, Ink, bold: true);

        var frame = Element("ClipFrame", card.Transform, TopCentre, new Vector2(0f, -180f), new Vector2(840f, 630f));
        Panel(frame, Ink, 30f, raycast: false);
        var clip = Fill("Clip", frame.Transform, 12f, 12f, 12f, 12f);
        var image = clip.AddComponent<RawImage>();
        image.RaycastTarget = false;
        var player = clip.AddComponent<VideoPlayer>();
        player.IsLooping = true;
        var playback = clip.AddComponent<TutorialVideoPlayer>();
        (playback.videoPlayer, playback.rawImage) = (player, image);
        manager.VideoPlayerObject = player;
        var poster = Fill("Poster", frame.Transform, 12f, 12f, 12f, 12f);
        Panel(poster, Palette.Water, 18f, raycast: false);
        Icon(poster.Transform, UiIcon.Video, Color.White, new Vector2(180f, 180f));
        var cover = poster.AddComponent<VideoCover>();
        (cover.videoPlayer, cover.rawImage) = (player, image);

        var hint = Element("Hint", card.Transform, TopCentre, new Vector2(0f, -830f), new Vector2(840f, 80f));
        Label(hint.Transform, "Watch the move, then press Next", 44f, Ink.WithAlpha(0.75f));
        var next = TextButton("NextButton", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 64f), new Vector2(560f, 140f), "Next", Primary,
            manager.NextTutorial, UiIcon.Next, 60f);
        next.Interactable = false;
        manager.NextButton = next;
    }
}
