using System.Globalization;
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.UiKit;
using static Blockway.Game.Palette;

namespace Blockway.Game;

/// <summary>
/// The shop's dialog over the runners view: it asks before a purchase and then shows the balance
/// left, says why a purchase the balance does not cover is refused, and waits for a rewarded video
/// that is still loading, playing it once it is in (or saying none came).
/// </summary>
public sealed class ShopDialog : Component
{
    public enum Mode
    {
        Hidden,
        Confirm,
        Bought,
        Refused,
        WaitingForVideo,
        NoVideo,
    }

    public GameObject? overlay;
    public Text? title;
    public Text? body;
    public Button? confirmButton;
    public Button? cancelButton;
    public Button? okButton;
    public FocusScope? scope;

    private CharacterUnlockMechanism? _entry;
    private string _currency = PlayerPrefsConstants.COINS;
    private readonly VideoWait _video = new();
    private int _adsAtWait;

    public Mode Shown { get; private set; }

    /// <summary>The dialog of the loaded menu, if it has one.</summary>
    public static ShopDialog? Find() => EngineObject.FindFirstObjectByType<ShopDialog>();

    protected override void Awake()
    {
        confirmButton?.OnClick.AddListener(Confirm);
        cancelButton?.OnClick.AddListener(Close);
        okButton?.OnClick.AddListener(Close);
    }

    /// <summary>A buy button: asks to confirm the purchase, or says why the balance does not cover it.</summary>
    public void AskPurchase(CharacterUnlockMechanism entry, string currency)
    {
        _entry = entry;
        _currency = currency;
        var price = PriceOf(entry, currency);
        var balance = StoredSettings.GetInt(currency, 0);
        if (balance < price)
        {
            Refuse(entry, currency, price, balance);
            return;
        }

        Show(Mode.Confirm, "Confirm purchase", "Buy " + NameOf(entry) + " for " + Amount(price, currency) + "?\nYou have " +
            Amount(balance, currency) + ".");
    }

    /// <summary>The dialog's Buy: pays, unlocks and shows what is left; a balance that fell meanwhile is refused, paying nothing.</summary>
    public void Confirm()
    {
        if (Shown != Mode.Confirm || _entry is null)
        {
            return;
        }

        var entry = _entry;
        var price = PriceOf(entry, _currency);
        if (!entry.Pay(_currency, price))
        {
            Refuse(entry, _currency, price, StoredSettings.GetInt(_currency, 0));
            return;
        }

        Show(Mode.Bought, NameOf(entry) + " is yours!", Currency(_currency, plural: true, capital: true) + " left: " +
            StoredSettings.GetInt(_currency, 0).ToString("N0", CultureInfo.InvariantCulture));
    }

    /// <summary>A "Watch video" press with no video loaded: shows that one is loading, and plays it once it is in.</summary>
    public void WaitForVideo(CharacterUnlockMechanism entry)
    {
        _entry = entry;
        _video.Start();
        _adsAtWait = entry.AdsRequired;
        Show(Mode.WaitingForVideo, "Loading a video", "A video is loading. It starts as soon as it is ready.");
    }

    public void Close()
    {
        if (Shown == Mode.WaitingForVideo)
        {
            Log.Info("Shop: the wait for a video was cancelled.");
        }

        Show(Mode.Hidden, string.Empty, string.Empty);
    }

    protected override void Update()
    {
        if (Shown != Mode.WaitingForVideo)
        {
            return;
        }

        // A video that came some other way and paid its reward ends the wait.
        if (_entry is not { } entry || !entry.Exists() || entry.isUnlocked || entry.AdsRequired != _adsAtWait)
        {
            Show(Mode.Hidden, string.Empty, string.Empty);
            return;
        }

        switch (_video.Step())
        {
            case VideoWaitStep.Ready:
                Show(Mode.Hidden, string.Empty, string.Empty);
                entry.ShowAd();
                break;
            case VideoWaitStep.TimedOut:
                Log.Info("Shop: no video came in time.");
                Show(Mode.NoVideo, "No video right now", "No video came in. Check back in a little while.");
                break;
        }
    }

    private void Refuse(CharacterUnlockMechanism entry, string currency, int price, int balance)
    {
        Log.Info($"Shop: {Amount(balance, currency)} do not cover {NameOf(entry)} at {Amount(price, currency)}; nothing is spent.");
        Show(Mode.Refused, "Not enough " + Currency(currency, plural: true, capital: false),
            NameOf(entry) + " costs " + Amount(price, currency) + ".\nYou have " + Amount(balance, currency) + ": " +
            Amount(price - balance, currency) + " more to go.");
    }

    private void Show(Mode mode, string heading, string text)
    {
        Shown = mode;
        if (mode != Mode.WaitingForVideo)
        {
            _video.Stop();
        }

        if (mode == Mode.Hidden)
        {
            overlay?.SetActive(false);
            return;
        }

        if (title is not null)
        {
            title.Value = heading;
        }

        if (body is not null)
        {
            body.Value = text;
        }

        var asks = mode == Mode.Confirm;
        SetActive(confirmButton, asks);
        SetActive(cancelButton, asks || mode == Mode.WaitingForVideo);
        SetActive(okButton, mode is Mode.Bought or Mode.Refused or Mode.NoVideo);
        var back = okButton is { } ok && ok.GameObject.ActiveSelf ? ok : cancelButton;
        if (scope is not null)
        {
            scope.BackButton = back;
        }

        var wasUp = overlay is { ActiveSelf: true };
        overlay?.SetActive(true);

        // The dialog changes face without closing: focus moves to its new first button.
        if (wasUp)
        {
            var first = asks ? confirmButton : back;
            if (first.Exists())
            {
                UiFocus.Current.SetFocus(first.GameObject);
            }
        }
    }

    private static int PriceOf(CharacterUnlockMechanism entry, string currency) =>
        currency == PlayerPrefsConstants.GEMS ? entry.GemsRequired : entry.CoinsRequired;

    private static string NameOf(CharacterUnlockMechanism entry) =>
        (uint)entry.CharIndex < (uint)CharacterTemplates.Names.Count ? CharacterTemplates.Names[entry.CharIndex] : "this runner";

    /// <summary>"1,200 coins", "1 gem".</summary>
    public static string Amount(int amount, string currency) =>
        amount.ToString("N0", CultureInfo.InvariantCulture) + " " + Currency(currency, plural: amount != 1, capital: false);

    private static string Currency(string currency, bool plural, bool capital)
    {
        var word = currency == PlayerPrefsConstants.GEMS ? "gem" : "coin";
        word = plural ? word + "s" : word;
        return capital ? char.ToUpperInvariant(word[0]) + word[1..] : word;
    }

    private static void SetActive(Button? button, bool on)
    {
        if (button.Exists() && button.GameObject.ActiveSelf != on)
        {
            button.GameObject.SetActive(on);
        }
    }

    /// <summary>The dialog, hidden, over everything built before it on <paramref name="canvas"/>.</summary>
    public static ShopDialog Build(Transform canvas, ButtonSound sound)
    {
        // The holder stays active so the dialog can be found and can wait while its overlay is down.
        var holder = Fill("ShopDialog", canvas);
        var overlay = Fill("ShopDialogPanel", holder.Transform, active: false);
        Panel(overlay, Shade, 0f);
        var card = Element("Card", overlay.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 700f));
        Panel(card, Paper, 48f, outline: Gold, outlineWidth: 6f);
        var dialog = holder.AddComponent<ShopDialog>();
        dialog.overlay = overlay;
        var heading = Element("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(820f, 110f));
        dialog.title = Label(heading.Transform, string.Empty, 68f, Ink, bold: true);
        var text = Element("Message", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(800f, 250f));
        dialog.body = Label(text.Transform, string.Empty, 46f, Ink);

        dialog.confirmButton = TextButton("BuyConfirmButton", card.Transform, new Vector2(0.5f, 0f), new Vector2(-200f, 70f), new Vector2(360f, 130f),
            "BUY", Primary, icon: UiIcon.Check, fontSize: 52f);
        dialog.cancelButton = TextButton("BuyCancelButton", card.Transform, new Vector2(0.5f, 0f), new Vector2(200f, 70f), new Vector2(360f, 130f),
            "CANCEL", Ink, icon: UiIcon.Close, fontSize: 52f);
        dialog.okButton = TextButton("ShopOkButton", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(360f, 130f), "OK",
            Secondary, icon: UiIcon.Check, fontSize: 52f);
        foreach (var button in new[] { dialog.confirmButton, dialog.cancelButton, dialog.okButton })
        {
            button.OnClick.AddListener(sound.pressSound);
        }

        dialog.scope = FocusKit.Scope(overlay, first: "BuyConfirmButton", back: "BuyCancelButton");
        dialog.scope!.FirstFocus.Add(dialog.okButton.GameObject);
        dialog.scope.FirstFocus.Add(dialog.cancelButton.GameObject);
        return dialog;
    }
}
