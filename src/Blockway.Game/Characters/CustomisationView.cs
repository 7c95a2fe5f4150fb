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
    /// <summary>What each runner costs, balanced against the shipped levels; the first is free.</summary>
    public static ImmutableArray<Offer> Offers => RosterEconomy.Offers;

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
    private const float CardTop = 1020f;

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
        var name = Element("CharacterNameText", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(700f, 100f), active: false);
        panel.characterName = Label(name.Transform, CharacterTemplates.Names[0], 80f, Ink, bold: true);
        controller.characterNameText = name;

        var blurb = card.AddComponent<RunnerBlurb>();
        blurb.lines = [.. CharacterTemplates.Blurbs];
        blurb.names = [.. CharacterTemplates.Names];
        blurb.offers = [.. Offers];
        blurb.selector = selector;
        blurb.label = CardLine(card.Transform, "Blurb", -116f, 56f, 38f, Ink.WithAlpha(0.75f), bold: false);
        blurb.status = CardLine(card.Transform, "Status", -174f, 52f, 34f, Ink, bold: true);
        blurb.shortfall = CardLine(card.Transform, "Shortfall", -350f, 46f, 30f, Muted, bold: true);
        (blurb.ownedBadge, blurb.ownedLabel) = OwnedBadge(card.Transform);

        var holder = card.AddComponent<BuyButtonHolderScript>();
        holder.CharSel = selector;
        holder.BuyButtonObjects = new GameObject[templates.Length];
        for (var i = 0; i < templates.Length; i++)
        {
            holder.BuyButtonObjects[i] = BuyGroup(card.Transform, i, holders[i].GetComponent<CharacterUnlockMechanism>()!, sound);
        }

        card.AddComponent<CoinGemTextdisplay>();

        var select = TextButton("SelectButton", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 322f), new Vector2(500f, 120f), "SELECT", Primary,
            icon: UiIcon.Check, fontSize: 56f);
        var play = select.GameObject.AddComponent<PlayButtonMechanism>();
        play.PlayButton = select;
        play.CharSelectorObj = selector;
        play.mainMenuController = controller;
        Wire(select, sound, play.Play);

        panel.buttons = Roster(card.Transform, selector, panel, sound);

        var back = IconTextButton("BackButton", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(360f, 100f), "BACK",
            Secondary, UiIcon.ArrowLeft);
        back.GameObject.SetActive(false);
        Wire(back, sound, () =>
        {
            selector.KeepPlayableChoice();
            controller.TurnOffCustomization();
        });
        controller.backButton = back.GameObject;
    }

    /// <summary>The badge over the stage that says an owned runner is owned, or selected; the padlock's counterpart.</summary>
    private static (GameObject Badge, Text Label) OwnedBadge(Transform card)
    {
        var badge = Element("OwnedBadge", card, new Vector2(0.5f, 1f), new Vector2(310f, CardTop - StageTop - 20f), new Vector2(300f, 88f), active: false);
        Panel(badge, Secondary.Scaled(0.8f).WithAlpha(0.92f), 44f, raycast: false);
        Icon(badge.Transform, UiIcon.Check, Color.White, new Vector2(48f, 48f), new Vector2(28f, 0f), new Vector2(0f, 0.5f));
        var label = Label(badge.Transform, "OWNED", 40f, Color.White, TextAnchor.MiddleLeft, bold: true);
        label.Wrap = false;
        label.GetComponent<RectTransform>()!.Stretch(92f, 0f, 12f, 0f);
        return (badge, label);
    }

    /// <summary>A line of the card's text, across the card at <paramref name="top"/> from its top edge.</summary>
    private static Text CardLine(Transform card, string name, float top, float height, float size, Color color, bool bold)
    {
        var area = Element(name, card, new Vector2(0.5f, 1f), new Vector2(0f, top), new Vector2(960f, height));
        var label = Label(area.Transform, string.Empty, size, color, bold: bold);
        label.Wrap = false;
        return label;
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
        fit.contentHeight = StandHeight + 3.7f;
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
            var offer = Offers[i];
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

        // Only the ways this runner can be had by get a button, side by side in the middle.
        var offer = Offers[index];
        var ways = new List<(string Name, Color Color, UiIcon Icon, string Tag, Color Ink, Action Press, Action<Button> Keep)>();
        if (offer.Coins > 0)
        {
            ways.Add(("CoinBuyButton", Gold, UiIcon.Coin, CoinGemTextdisplay.CoinTextTag, Ink, entry.CoinButtonDown, b => entry.CoinBuyButton = b));
        }

        if (offer.Gems > 0)
        {
            ways.Add(("GemBuyButton", GemChip, UiIcon.Gem, CoinGemTextdisplay.GemTextTag, Ink, entry.GemButtonDown, b => entry.GemBuyButton = b));
        }

        if (offer.Ads > 0)
        {
            ways.Add(("WatchAdButton", Secondary, UiIcon.Video, CoinGemTextdisplay.AdTextTag, Color.White, entry.AdButtonDown, b => entry.WatchAdButton = b));
        }

        var row = Element("Prices", group.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -232f), new Vector2(960f, 110f));
        for (var k = 0; k < ways.Count; k++)
        {
            var way = ways[k];
            var button = PriceButton(row.Transform, way.Name, k, ways.Count, way.Color, way.Icon, way.Tag, way.Ink);
            way.Keep(button);
            Wire(button, sound, way.Press);
        }

        return group;
    }

    /// <summary>One of the three price buttons, its label tagged for the price display.</summary>
    private static Button PriceButton(Transform row, string name, int slot, int count, Color color, UiIcon icon, string tag, Color ink)
    {
        const float width = 300f;
        const float gap = 30f;
        var x = (slot - (count - 1) / 2f) * (width + gap);
        var button = TextButton(name, row, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(width, 110f), string.Empty, color);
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
        const float width = 114f;
        const float height = 72f;
        const float gap = 10f;
        var count = CharacterTemplates.Names.Count;
        // Two rows, the first one the longer, each centred on the card.
        var perRow = (count + 1) / 2;
        var roster = Element("Roster", card, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(perRow * width + (perRow - 1) * gap, 2f * height + gap));
        var buttons = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            var index = i;
            var line = i / perRow;
            var inLine = line == 0 ? Math.Min(perRow, count) : count - perRow;
            var x = (i % perRow - (inLine - 1) / 2f) * (width + gap);
            var y = line == 0 ? height / 2f + gap / 2f : -(height / 2f + gap / 2f);
            var chip = TextButton("RosterButton" + i, roster.Transform, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(width, height),
                CharacterTemplates.Names[i], Paper, fontSize: 28f, textColor: Ink);
            chip.GameObject.SetActive(false);
            var badge = Element("Padlock", chip.Transform, new Vector2(1f, 1f), new Vector2(10f, 10f), new Vector2(34f, 34f));
            var plate = badge.AddComponent<Image>();
            plate.Shape = ImageShape.Circle;
            plate.Color = Ink;
            plate.RaycastTarget = false;
            Icon(badge.Transform, UiIcon.Lock, Gold, new Vector2(20f, 20f));
            var look = chip.GameObject.AddComponent<RosterChip>();
            look.index = i;
            look.selector = selector;
            look.background = chip.GetComponent<Image>();
            look.lockBadge = badge;
            look.idleColor = Paper;
            look.shownColor = CharacterTemplates.Accents[i];
            look.label = chip.GetComponentInChildren<Text>(includeInactive: true);
            look.inkColor = Ink;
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
