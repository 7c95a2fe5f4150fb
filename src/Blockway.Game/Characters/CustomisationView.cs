using System.Collections.Immutable;
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.SceneKit;
using static Blockway.Game.UiKit;
using static Blockway.Game.Palette;

namespace Blockway.Game;

/// <summary>
/// The main menu's customisation view: the chosen runner turning on a stand in the middle of the
/// screen (drawn by the menu camera through a free area of the interface), its name, arrows to
/// browse, the price buttons and a padlock while it is locked, the select button, a roster of all
/// runners, the balances, and the debug speed sliders when those are in use.
/// </summary>
internal static class CustomisationView
{
    /// <summary>What a runner costs: coins, gems, or this many rewarded videos. The first is free.</summary>
    public sealed record Offer(int Coins, int Gems, int Ads);

    // A level pays about 40 to 80 coins and one gem, so the first runners cost a few levels.
    public static readonly ImmutableArray<Offer> Offers =
    [
        new(0, 0, 0),
        new(200, 3, 2),
        new(350, 5, 3),
        new(500, 8, 3),
        new(750, 12, 4),
        new(1000, 15, 5),
    ];

    /// <summary>A line about each runner, shown under its name once it is unlocked.</summary>
    public static readonly ImmutableArray<string> Blurbs =
    [
        "Cap on, laces tied, ready to run!",
        "Runs on sunshine and good vibes.",
        "Small, round and surprisingly quick.",
        "Hops over trouble with a big grin.",
        "One small step, one giant run.",
        "Follows the path with its tail held high.",
    ];

    public const float BaseSpeedMin = 5f;
    public const float BaseSpeedMax = 20f;
    public const float MultiplierMin = 0f;
    public const float MultiplierMax = 1.5f;

    // Stand measures in the stage's own units; the character stands on the turntable at StandHeight.
    private const float StandHeight = 0.5f;
    private const float StandRadius = 1.6f;

    // The view's bands, as distances from the top of the 1080 × 1920 layout.
    private const float TitleTop = 150f;
    private const float StageTop = 280f;
    private const float CardTop = 1100f;

    private static readonly Color CardColor = Paper.WithAlpha(0.95f);

    public static void Build(Transform canvas, MainMenuController controller, ButtonSound sound, GameObject pagesBehind)
    {
        var templates = CharacterTemplates.All;
        var overlay = Fill("CustomizationPanel", canvas, active: false);
        Panel(overlay, Color.White.WithAlpha(0f), 0f);
        controller.customizationPanel = overlay;
        overlay.AddComponent<CustomisationBackdrop>().behind = pagesBehind.AddComponent<CanvasGroup>();
        var column = Element("Column", overlay.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080f, 1920f));

        BalanceChip(column.Transform, "CoinBalance", UiIcon.Coin, Gold, new Vector2(0f, 1f), new Vector2(40f, -40f))
            .AddComponent<CoinTracker>();
        BalanceChip(column.Transform, "GemBalance", UiIcon.Gem, GemChip, new Vector2(1f, 1f), new Vector2(-40f, -40f))
            .AddComponent<GemTracker>();
        var title = Element("Title", column.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -TitleTop), new Vector2(1000f, 130f));
        var heading = Label(title.Transform, "RUNNERS", 104f, Paper, bold: true);
        heading.OutlineColor = Ink;
        heading.OutlineWidth = 7f;

        var stageArea = Element("StageArea", column.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -StageTop),
            new Vector2(1000f, CardTop - StageTop));
        var (stage, turntable, holders) = BuildStage(stageArea.GetComponent<RectTransform>()!, templates.Length);
        controller.character3D = stage;
        var selector = stage.AddComponent<CharacterSelector>();
        selector.character.AddRange(holders);

        var panel = overlay.AddComponent<CharacterPanel>();
        panel.turnTableTransform = turntable;
        panel.selector = selector;

        var arrowY = -(StageTop + (CardTop - StageTop) / 2f - 70f);
        var previous = IconButton("PreviousCharacter", column.Transform, new Vector2(0f, 1f), new Vector2(50f, arrowY), 140f, UiIcon.ArrowLeft, Paper,
            iconColor: Ink);
        Wire(previous, sound, selector.PreviousButton);
        var next = IconButton("NextCharacter", column.Transform, new Vector2(1f, 1f), new Vector2(-50f, arrowY), 140f, UiIcon.ArrowRight, Paper,
            iconColor: Ink);
        Wire(next, sound, selector.NextButton);

        var sliders = Element("DebugSpeeds", column.Transform, new Vector2(0f, 1f), new Vector2(40f, -(StageTop + 10f)), new Vector2(440f, 130f));
        panel.baseSpeedSlider = DebugSlider(sliders.Transform, "BaseSpeed", "Base", 0f, BaseSpeedMin, BaseSpeedMax);
        panel.levelSpeedMultiplierSlider = DebugSlider(sliders.Transform, "LevelSpeedMultiplier", "Per level", -68f, MultiplierMin, MultiplierMax);

        var card = Element("Card", column.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(1030f, 1920f - CardTop - 20f));
        Panel(card, CardColor, 48f, outline: Ink.WithAlpha(0.2f), outlineWidth: 4f);
        var name = Element("CharacterNameText", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(700f, 110f), active: false);
        panel.characterName = Label(name.Transform, CharacterTemplates.Names[0], 84f, Ink, bold: true);
        controller.characterNameText = name;

        var blurbArea = Element("Blurb", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(940f, 90f));
        var blurb = card.AddComponent<RunnerBlurb>();
        blurb.lines = [.. Blurbs];
        blurb.selector = selector;
        blurb.label = Label(blurbArea.Transform, string.Empty, 44f, Ink.WithAlpha(0.75f));

        var holder = card.AddComponent<BuyButtonHolderScript>();
        holder.CharSel = selector;
        holder.BuyButtonObjects = new GameObject[templates.Length];
        for (var i = 0; i < templates.Length; i++)
        {
            holder.BuyButtonObjects[i] = BuyGroup(card.Transform, i, holders[i].GetComponent<CharacterUnlockMechanism>()!, sound);
        }

        card.AddComponent<CoinGemTextdisplay>();

        var select = TextButton("SelectButton", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(500f, 130f), "SELECT", Primary,
            icon: UiIcon.Check, fontSize: 56f);
        var play = select.GameObject.AddComponent<PlayButtonMechanism>();
        play.PlayButton = select;
        play.CharSelectorObj = selector;
        play.mainMenuController = controller;
        Wire(select, sound, play.Play);

        panel.buttons = Roster(card.Transform, selector, panel, sound);

        var back = IconTextButton("BackButton", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(360f, 110f), "BACK",
            Secondary, UiIcon.ArrowLeft);
        back.GameObject.SetActive(false);
        Wire(back, sound, () =>
        {
            selector.KeepPlayableChoice();
            controller.TurnOffCustomization();
        });
        controller.backButton = back.GameObject;
    }

    private static void Wire(Button button, ButtonSound sound, Action action)
    {
        button.OnClick.AddListener(sound.pressSound);
        button.OnClick.AddListener(action);
    }

    // --- The stand ----------------------------------------------------------------------------

    /// <summary>
    /// The stand in the world, fitted into the stage area by <see cref="CharacterStage"/>: a base,
    /// one coloured top per character (the menu character objects, each with its shop entry), the
    /// turntable the model stands on, and a light of its own.
    /// </summary>
    private static (GameObject Stage, Transform Turntable, GameObject[] Holders) BuildStage(RectTransform area, int count)
    {
        var stage = Node("Character3D", null, active: false);
        var fit = stage.AddComponent<CharacterStage>();
        fit.stageArea = area;
        fit.contentHeight = StandHeight + 3.5f;
        fit.contentWidth = 2f * StandRadius + 0.4f;

        var light = Node("StageLight", stage.Transform, new Vector3(0f, 6f, -6f), new Vector3(38f, 24f, 0f)).AddComponent<Light>();
        light.Color = Palette.SunCream;
        light.Intensity = 1.15f;

        Part("Base", stage.Transform, Mesh.Cylinder(StandRadius + 0.12f, 0.16f, 48), Ink, new Vector3(0f, 0.08f, 0f), smoothness: 0.5f);
        Part("Plinth", stage.Transform, Mesh.Cylinder(StandRadius, StandHeight - 0.16f, 48), Paper, new Vector3(0f, 0.16f + (StandHeight - 0.16f) / 2f, 0f),
            smoothness: 0.45f);

        var holders = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            var holder = Node("MenuCharacter" + CharacterTemplates.Names[i], stage.Transform, new Vector3(0f, StandHeight, 0f),
                tag: CharacterUnlockMechanism.MenuCharacterTag, active: false);
            Part("Top", holder.Transform, Mesh.Cylinder(StandRadius - 0.12f, 0.05f, 48), CharacterTemplates.Accents[i], new Vector3(0f, 0.02f, 0f),
                smoothness: 0.6f);
            var offer = i < Offers.Length ? Offers[i] : Offers[^1];
            var entry = holder.AddComponent<CharacterUnlockMechanism>();
            entry.CharIndex = i;
            entry.CoinsRequired = offer.Coins;
            entry.GemsRequired = offer.Gems;
            entry.AdsRequired = offer.Ads;
            holders[i] = holder;
        }

        // Models face their local +z; the camera looks along the stage's +z, so the turntable starts turned round.
        var turntable = Node("Turntable", stage.Transform, new Vector3(0f, StandHeight + 0.05f, 0f), new Vector3(0f, 180f, 0f));
        turntable.AddComponent<TurnTable>().speed = 1.6f;
        return (stage, turntable.Transform, holders);
    }

    // --- The shop -----------------------------------------------------------------------------

    /// <summary>
    /// A locked character's group: the padlock badge over the stage, and its coin, gem and video
    /// buttons with their price labels (found by tag by the price display).
    /// </summary>
    private static GameObject BuyGroup(Transform card, int index, CharacterUnlockMechanism entry, ButtonSound sound)
    {
        var group = Fill("BuyButtons" + CharacterTemplates.Names[index], card, active: false);

        // The badge sits over the stage, above the card, and switches with the group.
        var badge = Element("LockBadge", group.Transform, new Vector2(0.5f, 1f), new Vector2(310f, CardTop - StageTop - 20f), new Vector2(300f, 88f));
        Panel(badge, Ink.WithAlpha(0.85f), 44f, raycast: false);
        Icon(badge.Transform, UiIcon.Lock, Gold, new Vector2(52f, 52f), new Vector2(26f, 0f), new Vector2(0f, 0.5f));
        var locked = Label(badge.Transform, "LOCKED", 44f, Color.White, TextAnchor.MiddleLeft, bold: true);
        locked.Wrap = false;
        locked.GetComponent<RectTransform>()!.Stretch(96f, 0f, 16f, 0f);

        var caption = Element("Caption", group.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(900f, 50f));
        Label(caption.Transform, "UNLOCK WITH", 38f, Muted, bold: true);

        var row = Element("Prices", group.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(960f, 120f));
        entry.CoinBuyButton = PriceButton(row.Transform, "CoinBuyButton", 0, Gold, UiIcon.Coin, CoinGemTextdisplay.CoinTextTag, Ink);
        entry.GemBuyButton = PriceButton(row.Transform, "GemBuyButton", 1, GemChip, UiIcon.Gem, CoinGemTextdisplay.GemTextTag, Ink);
        entry.WatchAdButton = PriceButton(row.Transform, "WatchAdButton", 2, Secondary, UiIcon.Video, CoinGemTextdisplay.AdTextTag, Color.White);
        Wire(entry.CoinBuyButton, sound, entry.CoinButtonDown);
        Wire(entry.GemBuyButton, sound, entry.GemButtonDown);
        Wire(entry.WatchAdButton, sound, entry.AdButtonDown);
        return group;
    }

    /// <summary>One of the three price buttons, its label tagged for the price display.</summary>
    private static Button PriceButton(Transform row, string name, int slot, Color color, UiIcon icon, string tag, Color ink)
    {
        const float width = 300f;
        const float gap = 30f;
        var button = TextButton(name, row, new Vector2(0f, 0.5f), new Vector2(slot * (width + gap), 0f), new Vector2(width, 120f), string.Empty, color);
        Icon(button.Transform, icon, ink, new Vector2(62f, 62f), new Vector2(30f, 0f), new Vector2(0f, 0.5f));
        var price = Label(button.Transform, string.Empty, 50f, ink, TextAnchor.MiddleCenter, bold: true, name: "Price");
        price.GameObject.Tag = tag;
        price.Wrap = false;
        price.GetComponent<RectTransform>()!.Stretch(100f, 0f, 18f, 0f);
        return button;
    }

    /// <summary>The roster: a button per runner with its name, lit while shown and padlocked while locked.</summary>
    private static GameObject[] Roster(Transform card, CharacterSelector selector, CharacterPanel panel, ButtonSound sound)
    {
        const float width = 150f;
        const float gap = 14f;
        var count = CharacterTemplates.Names.Count;
        var row = Element("Roster", card, new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(count * width + (count - 1) * gap, 90f));
        var buttons = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            var index = i;
            var chip = TextButton("RosterButton" + i, row.Transform, new Vector2(0f, 0.5f), new Vector2(i * (width + gap), 0f), new Vector2(width, 84f),
                CharacterTemplates.Names[i], Paper, fontSize: 34f, textColor: Ink);
            chip.GameObject.SetActive(false);
            var badge = Element("Padlock", chip.Transform, new Vector2(1f, 1f), new Vector2(14f, 14f), new Vector2(40f, 40f));
            var plate = badge.AddComponent<Image>();
            plate.Shape = ImageShape.Circle;
            plate.Color = Ink;
            plate.RaycastTarget = false;
            Icon(badge.Transform, UiIcon.Lock, Gold, new Vector2(24f, 24f));
            var look = chip.GameObject.AddComponent<RosterChip>();
            look.index = i;
            look.selector = selector;
            look.background = chip.GetComponent<Image>();
            look.lockBadge = badge;
            look.idleColor = Paper;
            look.shownColor = CharacterTemplates.Accents[i];
            Wire(chip, sound, () =>
            {
                selector.Select(index);
                var templates = CharacterSelection.Instance?.characters ?? CharacterTemplates.All;
                panel.InstantiateCharacter(index < templates.Length ? templates[index] : null);
                panel.SetCharacterName(index);
            });
            buttons[i] = chip.GameObject;
        }

        return buttons;
    }

    // --- Debug speeds -------------------------------------------------------------------------

    /// <summary>A row with a name, a slider and its value; the row shows only while the debug speeds are in use.</summary>
    private static Slider DebugSlider(Transform parent, string name, string caption, float y, float min, float max)
    {
        var row = Element(name + "Row", parent, new Vector2(0f, 1f), new Vector2(0f, y), new Vector2(440f, 60f));
        Panel(row, Ink.WithAlpha(0.72f), 30f, raycast: false);
        var label = Label(row.Transform, caption, 28f, Color.White, TextAnchor.MiddleLeft, bold: true, name: "Caption");
        label.Wrap = false;
        label.GetComponent<RectTransform>()!.Stretch(22f, 0f, 290f, 0f);
        var slider = SliderTrack(name + "Slider", row.Transform, new Vector2(0f, 0.5f), new Vector2(156f, 0f), new Vector2(180f, 22f),
            Color.White.WithAlpha(0.25f), new Vector2(30f, 12f), Paper, min, max);
        var value = Label(row.Transform, string.Empty, 28f, Gold, TextAnchor.MiddleRight, bold: true, name: "Value");
        value.Wrap = false;
        value.GetComponent<RectTransform>()!.Stretch(345f, 0f, 20f, 0f);
        var shows = row.AddComponent<SliderValueUpdation>();
        shows.slider = slider;
        shows.value = value;
        return slider;
    }
}
