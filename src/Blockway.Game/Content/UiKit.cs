using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Palette;

namespace Blockway.Game;

/// <summary>Builders for the game's interface: panels, labels and buttons in one consistent look.</summary>
internal static class UiKit
{
    /// <summary>The dark glass of a balance chip.</summary>
    private static readonly Color ChipFace = new(0.08f, 0.12f, 0.26f, 0.55f);

    /// <summary>A root canvas over the window at the game's reference resolution; an inactive one wakes its parts when shown.</summary>
    public static GameObject Canvas(string name, int sortOrder, bool active = true)
    {
        var go = new GameObject(name);
        if (!active)
        {
            go.SetActive(false);
        }

        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = sortOrder;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>An element anchored at <paramref name="anchor"/> (0..1, y up) at an offset, with a size in reference pixels.</summary>
    public static GameObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, bool active = true)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, position, size);
        if (!active)
        {
            go.SetActive(false);
        }

        return go;
    }

    /// <summary>A bare element for the caller to anchor and size.</summary>
    public static RectTransform Rect(string name, Transform parent) =>
        new GameObject(name, parent).AddComponent<RectTransform>();

    /// <summary>An element stretched over its parent, inset by the given margins.</summary>
    public static GameObject Fill(string name, Transform parent, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f, bool active = true)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch(left, top, right, bottom);
        if (!active)
        {
            go.SetActive(false);
        }

        return go;
    }

    /// <summary>A slider: a rounded track filled from the left in the secondary colour, with a round knob.</summary>
    public static Slider SliderTrack(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color trackColor,
        Vector2 knobSize, Color knobColor, float min, float max)
    {
        var radius = size.Y / 2f;
        var track = Element(name, parent, anchor, position, size);
        Panel(track, trackColor, radius);
        var fill = Panel(Fill("Fill", track.Transform), Secondary, radius, raycast: false);
        var handle = Element("Handle", track.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, knobSize);
        var knob = handle.AddComponent<Image>();
        knob.Shape = ImageShape.Circle;
        knob.Color = knobColor;
        knob.RaycastTarget = false;
        var slider = track.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.FillRect = fill;
        slider.Handle = knob;
        return slider;
    }

    public static Image Panel(GameObject go, Color color, float radius = 36f, bool raycast = true, Color? outline = null, float outlineWidth = 0f)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.Shape = radius > 0f ? ImageShape.RoundedRectangle : ImageShape.Rectangle;
        image.CornerRadius = radius;
        image.RaycastTarget = raycast;
        if (outline is { } o)
        {
            image.OutlineColor = o;
            image.OutlineWidth = outlineWidth;
        }

        return image;
    }

    /// <summary>An image of the given shape on <paramref name="go"/> that lets pointer presses through.</summary>
    public static Image ImageOn(GameObject go, Color color, ImageShape shape, float radius = 0f)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A text on <paramref name="go"/> itself (a <see cref="Label"/> makes a child of its own).</summary>
    public static Text TextOn(GameObject go, string value, float size, Color color, TextAnchor alignment, bool bold = false)
    {
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        return text;
    }

    public static Text Label(Transform parent, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter,
        bool bold = false, string name = "Label")
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var label = go.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        label.RaycastTarget = false;
        return label;
    }

    public static Image Icon(Transform parent, UiIcon icon, Color color, Vector2 size, Vector2 position = default, Vector2? anchor = null, string name = "Icon")
    {
        var go = Element(name, parent, anchor ?? new Vector2(0.5f, 0.5f), position, size);
        var image = go.AddComponent<Image>();
        image.Icon = icon;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A rounded button with a label (and an optional icon left of it).</summary>
    public static Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, Color color,
        Action? onClick = null, UiIcon icon = UiIcon.None, float fontSize = 52f, Color? textColor = null)
    {
        var go = Element(name, parent, anchor, position, size);
        var image = Panel(go, color, Math.Min(size.Y / 2f, 44f), outline: color.Scaled(0.75f), outlineWidth: 5f);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        button.HighlightedColor = new Color(1.08f, 1.08f, 1.08f);
        button.PressedColor = new Color(0.82f, 0.82f, 0.85f);
        button.DisabledColor = new Color(0.62f, 0.62f, 0.66f, 0.85f);
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        var ink = textColor ?? Color.White;
        if (icon != UiIcon.None)
        {
            // Placed elements pivot on their anchor: the icon's left edge sits 0.3 of the height in.
            Icon(go.Transform, icon, ink, new Vector2(size.Y * 0.5f, size.Y * 0.5f), new Vector2(size.Y * 0.3f, 0f), new Vector2(0f, 0.5f));
            var label = Label(go.Transform, text, fontSize, ink, bold: true);
            label.GetComponent<RectTransform>()!.Stretch(size.Y * 0.9f, 0f, 16f, 0f);
        }
        else
        {
            Label(go.Transform, text, fontSize, ink, bold: true);
        }

        return button;
    }

    /// <summary>A round button showing only an icon.</summary>
    public static Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, float diameter, UiIcon icon, Color color,
        Action? onClick = null, Color? iconColor = null)
    {
        var go = Element(name, parent, anchor, position, new Vector2(diameter, diameter));
        var image = go.AddComponent<Image>();
        image.Shape = ImageShape.Circle;
        image.Color = color;
        image.OutlineColor = color.Scaled(0.72f);
        image.OutlineWidth = 5f;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        button.HighlightedColor = new Color(1.08f, 1.08f, 1.08f);
        button.PressedColor = new Color(0.82f, 0.82f, 0.85f);
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        Icon(go.Transform, icon, iconColor ?? Color.White, new Vector2(diameter * 0.55f, diameter * 0.55f));
        return button;
    }

    /// <summary>A text button with its icon at the left edge and the label in the room beside it.</summary>
    public static Button IconTextButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, Color color,
        UiIcon icon)
    {
        var button = TextButton(name, parent, anchor, position, size, text, color, fontSize: 42f);
        var iconSize = size.Y * 0.5f;
        Icon(button.Transform, icon, Color.White, new Vector2(iconSize, iconSize), new Vector2(size.Y * 0.28f, 0f), new Vector2(0f, 0.5f));
        var label = button.GetComponentInChildren<Text>(includeInactive: true)!;
        label.Wrap = false;
        label.GetComponent<RectTransform>()!.Stretch(size.Y * 0.28f + iconSize, 0f, size.Y * 0.2f, 0f);
        return button;
    }

    /// <summary>A pill with an icon and a number; returns the number's object for its tracker.</summary>
    public static GameObject BalanceChip(Transform parent, string name, UiIcon icon, Color iconColor, Vector2 anchor, Vector2 position)
    {
        var chip = Element(name, parent, anchor, position, new Vector2(280f, 96f));
        Panel(chip, ChipFace, 48f, raycast: false);
        Icon(chip.Transform, icon, iconColor, new Vector2(64f, 64f), new Vector2(20f, 0f), new Vector2(0f, 0.5f));
        var text = Label(chip.Transform, "0", 50f, Color.White, TextAnchor.MiddleLeft, bold: true, name: "Amount");
        text.GetComponent<RectTransform>()!.Stretch(100f, 0f, 24f, 0f);
        return text.GameObject;
    }
}
