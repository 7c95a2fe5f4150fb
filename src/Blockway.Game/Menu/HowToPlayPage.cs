using System.Collections.Immutable;
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Palette;
using static Blockway.Game.UiKit;

namespace Blockway.Game;

/// <summary>
/// The main menu's "How to play" page: the tutorial clips one at a time, in the order the levels
/// teach them, each under a line naming the gesture and its keys. Arrows and dots page through
/// them; Back closes the page.
/// </summary>
public sealed class HowToPlayPage : Component
{
    /// <summary>One lesson: the clip and the two lines shown under it.</summary>
    internal sealed record Lesson(VideoClip Clip, string Title, string Line);

    /// <summary>Every clip of the video tutorial, in the order the levels show them.</summary>
    internal static ImmutableArray<Lesson> Lessons { get; } =
    [
        new(TutorialClips.All[0], "Slide a block into line", "Tap a side control\nor press {Left} or {Right}"),
        new(TutorialClips.All[1], "Pull a drifting block back", "Hold a side control\nor hold {Left} or {Right}"),
        new(TutorialClips.All[2], "Drop a lifted block", "Swipe down\nor press {Drop}"),
        new(TutorialClips.All[3], "Drop, then slide", "Swipe down ({Drop})\nthen tap a side ({Left} or {Right})"),
        new(TutorialClips.All[5], "Join a split block", "Tap both side controls\nor press {Join} (pad: {PadJoin})"),
        new(TutorialClips.All[4], "Jump on a jump pad", "Swipe up\nor press {Jump}"),
    ];

    public GameObject? panel;
    public VideoPlayer? videoPlayer;
    public RawImage? rawImage;
    public GameObject? poster;
    public Text? title;
    public Text? line;
    public Text? counter;
    public List<Image> dots = new();

    /// <summary>The lesson on show (0 = the first).</summary>
    public int index;

    public bool IsOpen => panel is { ActiveSelf: true };

    public void Open()
    {
        panel?.SetActive(true);
        Show(index);
    }

    public void Close()
    {
        panel?.SetActive(false);
        videoPlayer?.Stop();
    }

    public void NextLesson() => Show(index + 1);

    public void PreviousLesson() => Show(index - 1);

    /// <summary>Shows lesson <paramref name="lesson"/> (wrapping round at either end) and plays its clip from the start.</summary>
    public void Show(int lesson)
    {
        var count = Lessons.Length;
        index = ((lesson % count) + count) % count;
        var shown = Lessons[index];
        if (title is not null)
        {
            title.Value = shown.Title;
        }

        if (line is not null)
        {
            line.Value = ControlBindings.Current.Fill(shown.Line);
        }

        if (counter is not null)
        {
            counter.Value = $"{index + 1} / {count}";
        }

        for (var i = 0; i < dots.Count; i++)
        {
            dots[i].Color = i == index ? Secondary : Ink.WithAlpha(0.2f);
        }

        if (!videoPlayer.Exists() || !IsOpen)
        {
            return;
        }

        // The poster covers the last picture of the clip before until the new one is painted.
        poster?.SetActive(true);
        videoPlayer.Clip = shown.Clip;
        videoPlayer.Time = 0;
        videoPlayer.Prepare();
        if (rawImage is not null)
        {
            rawImage.Texture = videoPlayer.Texture;
        }

        videoPlayer.Play();
    }

    /// <summary>
    /// Adds the page over <paramref name="canvas"/> and the button that opens it to the menu's
    /// panel, in the free band between the world pages and the bottom bar.
    /// </summary>
    internal static HowToPlayPage Build(Transform canvas, Transform menuPanel, Vector2 buttonPosition, ButtonSound sound)
    {
        var page = new GameObject("HowToPlay", canvas).AddComponent<HowToPlayPage>();
        page.GameObject.AddComponent<RectTransform>().Stretch();
        var overlay = Fill("HowToPlayPanel", page.Transform, active: false);
        Panel(overlay, Shade, 0f);
        page.panel = overlay;
        var card = Element("Card", overlay.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 1420f));
        Panel(card, Paper, 48f, outline: Ink.WithAlpha(0.25f), outlineWidth: 4f);
        var heading = Element("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(820f, 110f));
        Label(heading.Transform, "HOW TO PLAY", 76f, Ink, bold: true);

        var frame = Element("ClipFrame", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(840f, 630f));
        Panel(frame, Ink, 30f, raycast: false);
        var clip = Fill("Clip", frame.Transform, 12f, 12f, 12f, 12f);
        page.rawImage = clip.AddComponent<RawImage>();
        page.rawImage.RaycastTarget = false;
        page.videoPlayer = clip.AddComponent<VideoPlayer>();
        page.videoPlayer.IsLooping = true;
        var poster = Fill("Poster", frame.Transform, 12f, 12f, 12f, 12f);
        Panel(poster, Color.FromHex("#8FD3F4"), 18f, raycast: false);
        Icon(poster.Transform, UiIcon.Video, Color.White, new Vector2(180f, 180f));
        var cover = poster.AddComponent<VideoCover>();
        (cover.videoPlayer, cover.rawImage) = (page.videoPlayer, page.rawImage);
        page.poster = poster;

        var dots = Element("Dots", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -850f), new Vector2(Lessons.Length * 64f - 20f, 44f));
        for (var i = 0; i < Lessons.Length; i++)
        {
            var lesson = i;
            var dot = Element($"Lesson{i + 1}", dots.Transform, new Vector2(0f, 0.5f), new Vector2(i * 64f, 0f), new Vector2(44f, 44f));
            var image = dot.AddComponent<Image>();
            image.Shape = ImageShape.Circle;
            var button = dot.AddComponent<Button>();
            button.TargetGraphic = image;
            button.OnClick.AddListener(sound.pressSound);
            button.OnClick.AddListener(() => page.Show(lesson));
            page.dots.Add(image);
        }

        var name = Element("LessonTitle", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -920f), new Vector2(880f, 90f));
        page.title = Label(name.Transform, string.Empty, 58f, Ink, bold: true, name: "LessonTitleText");
        var how = Element("LessonLine", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -1010f), new Vector2(880f, 120f));
        page.line = Label(how.Transform, string.Empty, 42f, Ink.WithAlpha(0.82f), name: "LessonLineText");

        var row = Element("Buttons", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(840f, 130f));
        var previous = IconButton("PreviousLesson", row.Transform, new Vector2(0f, 0.5f), Vector2.Zero, 120f, UiIcon.ArrowLeft, Secondary,
            page.PreviousLesson);
        previous.OnClick.AddListener(sound.pressSound);
        var next = IconButton("NextLesson", row.Transform, new Vector2(1f, 0.5f), Vector2.Zero, 120f, UiIcon.ArrowRight, Secondary, page.NextLesson);
        next.OnClick.AddListener(sound.pressSound);
        var back = IconTextButton("HowToPlayBack", row.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 120f), "BACK",
            Primary, UiIcon.Close);
        back.OnClick.AddListener(sound.pressSound);
        back.OnClick.AddListener(page.Close);
        var count = Element("Counter", card.Transform, new Vector2(1f, 1f), new Vector2(-60f, -80f), new Vector2(140f, 50f));
        page.counter = Label(count.Transform, string.Empty, 36f, Muted, TextAnchor.MiddleRight, name: "CounterText");
        page.Show(0);

        var open = IconTextButton("HowToPlayButton", menuPanel, new Vector2(0.5f, 0f), buttonPosition, new Vector2(460f, 96f),
            "HOW TO PLAY", Gold, UiIcon.Video);

        // Dark ink on the gold face: white there is hard to read.
        foreach (var graphic in open.GetComponentsInChildren<Graphic>().Where(g => g is Text || g is Image { Icon: not UiIcon.None }))
        {
            graphic.Color = Ink;
        }

        open.OnClick.AddListener(sound.pressSound);
        open.OnClick.AddListener(page.Open);
        return page;
    }
}
