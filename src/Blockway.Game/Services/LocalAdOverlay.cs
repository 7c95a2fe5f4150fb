/*
 * Runs one full-window ad at a time as a small state machine in which the kind None means closed.
 * ShowInterstitial and ShowRewardedVideo call Begin to reset the timers, then store their
 * callbacks and arrange the shared controls. Update advances the elapsed time, animates the advert
 * and lets Refresh bring the countdown up to date. An ad ends through Finish, reached from Close
 * or from Update when a rewarded video has played out, and the callback passed there tells the
 * caller which it was.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Palette;
using static Blockway.Game.UiKit;

namespace Blockway.Game;

/// <summary>
/// The full-window view of the desktop build's ads: a framed panel over a dimmed backdrop that
/// catches every click, an animated stand-in advert, a countdown and a close button. It counts
/// real (unscaled) time, so it runs the same while the game is slowed or paused, and it survives
/// scene loads. An interstitial can be closed once its countdown ends; a rewarded video earns its
/// reward by playing to its end, and closing it early (button or Escape) forfeits the reward.
/// </summary>
public sealed class LocalAdOverlay : Component
{
    /// <summary>Above every canvas of the game.</summary>
    public const int OverlaySortOrder = 30000;

    private static readonly Color Backdrop = new(0.02f, 0.03f, 0.07f, 0.92f);
    private static readonly Color FrameColor = Palette.Ink;
    private static readonly Color StageColor = Color.FromHex("#2A1B4D");
    private static readonly ImmutableArray<Color> BlockColors =
    [
        Palette.Primary, Palette.Gold, Palette.Secondary,
        Palette.Blue, Palette.Violet,
    ];

    private readonly List<RectTransform> _blocks = new();
    /// <summary>
    /// Runs parallel to _blocks: index i in both lists is the same block, which Animate relies on.
    /// </summary>
    private readonly List<Image> _blockImages = new();
    private Text _kindLabel = null!;
    private Text _countdown = null!;
    private Text _caption = null!;
    private Text _headline = null!;
    private RectTransform _countdownBadge = null!;
    private GameObject _closeObject = null!;
    private Button _closeButton = null!;
    private GameObject _progressTrack = null!;
    private Image _progressFill = null!;
    private RectTransform _star = null!;
    private Image _glow = null!;

    private AdKind _kind;
    /// <summary>
    /// Seconds until an interstitial can be closed or a rewarded video pays out. Begin raises a
    /// negative length to 0, which makes the ad closable or complete at the first check.
    /// </summary>
    private float _length;
    private float _elapsed;
    private float _animation;
    /// <summary>
    /// The second whose texts are on screen. It lets Refresh skip frames in which the whole second
    /// has not changed.
    /// </summary>
    private int _shownSeconds = -1;

    // The countdown's texts, made when an ad opens, so the seconds ticking by allocate nothing.
    private string[] _numbers = Array.Empty<string>();
    private string[] _captions = Array.Empty<string>();
    /// <summary>
    /// Caps the prepared texts at the seconds 0 to 599; Refresh formats larger values when they
    /// come up.
    /// </summary>
    private const int MaxCountdownTexts = 600;
    /// <summary>
    /// An ad calls at most one of these two: _onClosed from Close, which for a rewarded video means
    /// forfeited, or _onCompleted from Update.
    /// </summary>
    private Action? _onClosed;
    private Action? _onCompleted;

    private enum AdKind
    {
        None,
        Interstitial,
        RewardedVideo,
    }

    public bool IsShowing => _kind != AdKind.None && GameObject.ActiveInHierarchy;

    public bool IsRewardedVideo => _kind == AdKind.RewardedVideo;

    /// <summary>Whole seconds left on the countdown (until closable, or until the reward).</summary>
    public int SecondsLeft => _kind == AdKind.None ? 0 : Math.Max(0, (int)MathF.Ceiling(_length - _elapsed - 1e-4f));

    /// <summary>Whether the close button is offered now.</summary>
    public bool CanClose => _kind == AdKind.RewardedVideo || (_kind == AdKind.Interstitial && _elapsed >= _length);

    public Button CloseButton => _closeButton;

    public string CaptionText => _caption.Value;

    /// <summary>Builds the view, hidden, on an object that survives scene loads.</summary>
    internal static LocalAdOverlay Create()
    {
        // The canvas starts inactive and stays hidden until Begin activates it, so the overlay can
        // be built before there is an ad to show.
        var root = Canvas("Local Ad Overlay", OverlaySortOrder, active: false);
        var overlay = root.AddComponent<LocalAdOverlay>();
        overlay.Build(root.Transform);
        DontDestroyOnLoad(root);
        return overlay;
    }

    internal void ShowInterstitial(float closableAfter, Action onClosed)
    {
        // Begin clears both callbacks, so it has to run before they are assigned.
        Begin(AdKind.Interstitial, closableAfter);
        _onClosed = onClosed;
        _kindLabel.Value = "ADVERTISEMENT";
        _headline.Value = "Sample advertisement";
        _progressTrack.SetActive(false);
        // The button must be hidden before Refresh runs, because Refresh takes a hidden button as
        // the sign that the switch from countdown to button is still to come. With a delay of 0
        // that switch happens within this very call.
        _closeObject.SetActive(false);
        // The badge takes the close button's own spot, as an interstitial shows only one of them
        // at a time.
        _countdownBadge.AnchoredPosition = new Vector2(-30f, -24f);
        _countdownBadge.GameObject.SetActive(true);
        Refresh();
    }

    internal void ShowRewardedVideo(float duration, Action completed, Action forfeited)
    {
        Begin(AdKind.RewardedVideo, duration);
        _onCompleted = completed;
        _onClosed = forfeited;
        _kindLabel.Value = "REWARDED VIDEO";
        _headline.Value = "Watch to earn your reward";
        _progressTrack.SetActive(true);
        _progressFill.FillAmount = 0f;
        _closeObject.SetActive(true);
        // Here the badge and the button are visible together, so the badge sits 130 further left,
        // clear of the 110 wide button.
        _countdownBadge.AnchoredPosition = new Vector2(-160f, -24f);
        _countdownBadge.GameObject.SetActive(true);
        // Fills in the countdown and caption now, so the ad does not open with the texts of the
        // previous one.
        Refresh();
    }

    /// <summary>What the close button and Escape do: close a closable interstitial, forfeit a rewarded video.</summary>
    public void Close()
    {
        if (_kind == AdKind.None || !CanClose)
        {
            return;
        }

        // For an interstitial this reports an ordinary close, for a rewarded video the forfeit.
        // The reward is reported only from Update.
        Finish(_onClosed);
    }

    protected override void Update()
    {
        if (_kind == AdKind.None)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        _elapsed += dt;
        _animation += dt;
        Animate();

        // The end is checked after time has advanced and before Refresh. Returning here matters:
        // Finish has already hidden the view, and its callback may even have opened another ad.
        if (_kind == AdKind.RewardedVideo && _elapsed >= _length)
        {
            Finish(_onCompleted);
            return;
        }

        Refresh();
    }

    private void Begin(AdKind kind, float length)
    {
        _kind = kind;
        // Kind, length and elapsed time must be set before SecondsLeft is read below, since it is
        // computed from all three.
        _length = MathF.Max(0f, length);
        _elapsed = 0f;
        _animation = 0f;
        // SecondsLeft is never negative, so -1 matches no real value and the first Refresh of an
        // interstitial still counting, or of a video, writes its texts.
        _shownSeconds = -1;
        // One text for each second from the opening value down to 0: a length of 5 needs 6
        // entries, and a length of 700 is held to 600.
        var count = Math.Clamp(SecondsLeft + 1, 1, MaxCountdownTexts);
        // The arrays only grow, so a shorter ad after a longer one reuses them.
        if (_numbers.Length < count)
        {
            Array.Resize(ref _numbers, count);
            Array.Resize(ref _captions, count);
        }

        for (var i = 0; i < count; i++)
        {
            // A number reads the same in every ad and is made once, while captions are rebuilt
            // each time because their wording depends on the kind.
            var number = _numbers[i] ??= i.ToString(CultureInfo.InvariantCulture);
            _captions[i] = Caption(kind, number);
        }

        // Drops what the previous ad left, so its callbacks cannot fire for this one. An ad still
        // open at this point would end without reporting; LocalAdSdk refuses to show a second ad
        // while one is showing.
        _onClosed = null;
        _onCompleted = null;
        GameObject.SetActive(true);
    }

    private void Finish(Action? outcome)
    {
        // State is cleared and the view hidden before the callback runs. A callback that opens the
        // next ad would otherwise have its new state wiped, and one that calls Close finds nothing
        // to close. The outcome is passed as an argument, so clearing the fields does not lose it.
        _kind = AdKind.None;
        _onClosed = null;
        _onCompleted = null;
        GameObject.SetActive(false);
        outcome?.Invoke();
    }

    /// <summary>Countdown, caption and progress; texts change only when the second does.</summary>
    private void Refresh()
    {
        if (_kind == AdKind.RewardedVideo)
        {
            // Two seconds into a five second video gives 0.4. A length of 0 counts as full and
            // avoids dividing by zero.
            _progressFill.FillAmount = _length <= 0f ? 1f : _elapsed / _length;
        }
        else if (CanClose)
        {
            // The button's own visibility records whether the switch has been made, so the swap
            // and the caption are written once and later frames fall through to the return.
            if (!_closeObject.ActiveSelf)
            {
                _countdownBadge.GameObject.SetActive(false);
                _closeObject.SetActive(true);
                _caption.Value = "Press X or Escape to continue";
            }

            return;
        }

        // SecondsLeft rounds up: with a length of 3 it is 3 at the opening and 2 after one second.
        // The small amount subtracted there keeps a float remainder such as 2.00001 from showing
        // as 3.
        var seconds = SecondsLeft;
        if (seconds == _shownSeconds)
        {
            return;
        }

        _shownSeconds = seconds;
        // The count only falls from where it opened, so its texts are made (unless the ad is longer than they go).
        if (seconds < MaxCountdownTexts && seconds < _numbers.Length)
        {
            _countdown.Value = _numbers[seconds];
            _caption.Value = _captions[seconds];
            return;
        }

        // Reached only for seconds beyond the prepared texts, such as 650 of a 700 second ad, and
        // then once per second.
        var number = seconds.ToString(CultureInfo.InvariantCulture);
        _countdown.Value = number;
        _caption.Value = Caption(_kind, number);
    }

    private static string Caption(AdKind kind, string seconds) => kind == AdKind.RewardedVideo
        ? "Reward in " + seconds + " s: closing now forfeits it"
        : "You can close this ad in " + seconds + " s";

    /// <summary>The stand-in advert: blocks bouncing in a wave, a pulsing star and glow.</summary>
    private void Animate()
    {
        var t = _animation;
        for (var i = 0; i < _blocks.Count; i++)
        {
            // Each block trails its left neighbour by 0.7 radians, which turns equal bounces into
            // a wave. At 3.2 radians a second, one bounce cycle takes about 2 seconds.
            var phase = t * 3.2f - i * 0.7f;
            // The negative half of the sine is cut to 0, so a block rests on the ground for half
            // of its cycle and rises to 70 in the other half.
            var lift = MathF.Max(0f, MathF.Sin(phase)) * 70f;
            var rt = _blocks[i];
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, lift);
            // Width and height always add up to 2. On leaving or reaching the ground a block is
            // 1.12 wide and 0.88 tall, and at the top of its jump the reverse.
            var squash = 1f + 0.12f * MathF.Cos(phase * 2f);
            rt.Transform.LocalScale = new Vector3(squash, 2f - squash, 1f);
            // The colours move on by one block every two thirds of a second. After one second the
            // last block, index 4, has (4 + 1) % 5 = 0, the first colour.
            var hue = (i + (int)(t * 1.5f)) % BlockColors.Length;
            _blockImages[i].Color = BlockColors[hue];
        }

        var pulse = 1f + 0.15f * MathF.Sin(t * 4f);
        _star.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
        // The glow's alpha swings between 0.10 and 0.18.
        _glow.Color = Gold.WithAlpha(0.10f + 0.08f * (0.5f + 0.5f * MathF.Sin(t * 2f)));
    }

    private void Build(Transform root)
    {
        // The backdrop catches every click, so nothing below the ad reacts to the pointer.
        var backdrop = Fill("Backdrop", root);
        ImageOn(backdrop, Backdrop, ImageShape.Rectangle).RaycastTarget = true;

        var frame = Rect("Frame", root);
        frame.SetAnchors(new Vector2(0.06f, 0.08f), new Vector2(0.94f, 0.92f));
        // With a zero size delta the frame is exactly the area between its anchors, so it scales
        // with the window.
        frame.SizeDelta = Vector2.Zero;
        var frameImage = ImageOn(frame.GameObject, FrameColor, ImageShape.RoundedRectangle, 40f);
        frameImage.OutlineColor = Gold;
        frameImage.OutlineWidth = 6f;

        var header = Rect("Header", frame.Transform);
        header.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        header.Pivot = new Vector2(0.5f, 1f);
        header.SizeDelta = new Vector2(0f, 150f);
        _kindLabel = TextOn(Fill("Kind", header.Transform, left: 48f, right: 300f), "ADVERTISEMENT", 40f, Muted, TextAnchor.MiddleLeft, bold: true);

        _countdownBadge = Rect("Countdown", frame.Transform);
        _countdownBadge.Place(Vector2.One, new Vector2(-30f, -24f), new Vector2(110f, 110f));
        var badge = ImageOn(_countdownBadge.GameObject, new Color(0f, 0f, 0f, 0.45f), ImageShape.Circle);
        badge.OutlineColor = Color.White;
        badge.OutlineWidth = 4f;
        _countdown = TextOn(Fill("Seconds", _countdownBadge.Transform), "0", 54f, Color.White, TextAnchor.MiddleCenter, bold: true);

        var close = Rect("Close Button", frame.Transform);
        close.Place(Vector2.One, new Vector2(-30f, -24f), new Vector2(110f, 110f));
        _closeObject = close.GameObject;
        var closeImage = ImageOn(_closeObject, Color.White, ImageShape.Circle);
        closeImage.RaycastTarget = true;
        _closeButton = _closeObject.AddComponent<Button>();
        // The button goes through Close, so the rule about when an ad may be closed is kept in one
        // place.
        _closeButton.OnClick.AddListener(Close);

        // Escape, the gamepad's B and Enter on the focused cross close it, where closing is allowed.
        var scope = root.GameObject.AddComponent<FocusScope>();
        scope.FirstFocus.Add(_closeObject);
        scope.BackButton = _closeButton;
        var cross = ImageOn(Fill("Cross", close.Transform, 28f, 28f, 28f, 28f), FrameColor, ImageShape.Rectangle);
        cross.Icon = UiIcon.Close;
        cross.RaycastTarget = false;

        var stage = Rect("Stage", frame.Transform);
        stage.SetAnchors(new Vector2(0.05f, 0.2f), new Vector2(0.95f, 0.86f));
        stage.SizeDelta = Vector2.Zero;
        ImageOn(stage.GameObject, StageColor, ImageShape.RoundedRectangle, 28f).RaycastTarget = false;
        stage.GameObject.AddComponent<RectMask>();

        var glow = Rect("Glow", stage.Transform);
        glow.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(620f, 620f));
        glow.Pivot = new Vector2(0.5f, 0.5f);
        _glow = ImageOn(glow.GameObject, Gold.WithAlpha(0.14f), ImageShape.Circle);

        _star = Rect("Star", stage.Transform);
        _star.Place(new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(170f, 170f));
        _star.Pivot = new Vector2(0.5f, 0.5f);
        ImageOn(_star.GameObject, Gold, ImageShape.Rectangle).Icon = UiIcon.Star;

        var row = Rect("Blocks", stage.Transform);
        row.Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(700f, 120f));
        row.Pivot = new Vector2(0.5f, 0.5f);
        for (var i = 0; i < BlockColors.Length; i++)
        {
            var block = Rect("Block " + (i + 1).ToString(CultureInfo.InvariantCulture), row.Transform);
            // Five blocks sit at 0.1, 0.3, 0.5, 0.7 and 0.9 of a row 700 wide, so their centres
            // are 140 apart. Even stretched to 1.12 of their 110 width, about 123, they do not
            // touch.
            block.SetAnchors(new Vector2((i + 0.5f) / BlockColors.Length, 0f));
            // Pivoting at the bottom edge keeps a block's feet in place while Animate squashes it,
            // and makes its lift a height above the ground.
            block.Pivot = new Vector2(0.5f, 0f);
            block.SizeDelta = new Vector2(110f, 110f);
            var image = ImageOn(block.GameObject, BlockColors[i], ImageShape.RoundedRectangle, 18f);
            image.OutlineColor = new Color(1f, 1f, 1f, 0.6f);
            image.OutlineWidth = 3f;
            _blocks.Add(block);
            _blockImages.Add(image);
        }

        var headline = Rect("Headline", stage.Transform);
        headline.SetAnchors(new Vector2(0f, 0.1f), new Vector2(1f, 0.26f));
        headline.SizeDelta = Vector2.Zero;
        _headline = TextOn(headline.GameObject, "Sample advertisement", 64f, Color.White, TextAnchor.MiddleCenter, bold: true);
        _headline.OutlineColor = FrameColor;

        var tagline = Rect("Tagline", stage.Transform);
        tagline.SetAnchors(new Vector2(0f, 0.02f), new Vector2(1f, 0.1f));
        tagline.SizeDelta = Vector2.Zero;
        TextOn(tagline.GameObject, "A stand-in for the ads of the store build", 34f, Muted, TextAnchor.MiddleCenter);

        var track = Rect("Progress", frame.Transform);
        track.SetAnchors(new Vector2(0.08f, 0.15f), new Vector2(0.92f, 0.15f));
        track.SizeDelta = new Vector2(0f, 28f);
        _progressTrack = track.GameObject;
        ImageOn(_progressTrack, new Color(0f, 0f, 0f, 0.5f), ImageShape.RoundedRectangle, 14f);
        _progressFill = ImageOn(Fill("Fill", track.Transform), Gold, ImageShape.RoundedRectangle, 14f);
        _progressFill.FillAmount = 0f;

        var caption = Rect("Caption", frame.Transform);
        caption.SetAnchors(new Vector2(0.05f, 0.02f), new Vector2(0.95f, 0.12f));
        caption.SizeDelta = Vector2.Zero;
        _caption = TextOn(caption.GameObject, string.Empty, 42f, Color.White, TextAnchor.MiddleCenter);
    }
}
