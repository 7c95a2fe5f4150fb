/*
 * Builds and drives a menu overlay with three tabs and hands the run picked there to
 * ModeRuns.Start. Build puts the component on one object and the overlay on a child that Open and
 * Close switch, so Update still collects finished work while the overlay is hidden. Awake takes
 * the shared caches, Start sends the level files to a worker task, and Update polls that task and
 * the daily ones. Date changes go through GoTo, which forgets the old day's tasks and sets a
 * countdown; when it runs out, StartDailyPaths starts new tasks. The Refresh methods copy state
 * into labels and rows, so code that changes the state has to call them.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Palette;
using static Blockway.Game.UiKit;

namespace Blockway.Game;

/// <summary>
/// The main menu's page of the runs beyond the worlds' own levels: the daily path of each world
/// (today's, or an earlier day's), the endless run of each world with its best distance, and the
/// "Custom" page of the players' own level files. Level files and daily paths are checked and
/// solved off the main thread; the page shows where they stand until they are ready.
/// </summary>
public sealed class ModesPage : Component
{
    /// <summary>Lines of the Custom page shown at once.</summary>
    public const int CustomRows = 7;

    /// <summary>
    /// The values double as indexes into tabPanels and tabButtons, and Build casts its loop counter
    /// to Tab, so the order here has to match the tabs array there. Daily is 0, which makes it the
    /// tab a new page starts on.
    /// </summary>
    public enum Tab
    {
        Daily,
        Endless,
        Custom,
    }

    /// <summary>
    /// The overlay itself, not the object this component sits on: hiding it leaves the component
    /// running.
    /// </summary>
    public GameObject? panel;
    public MainMenuController? controller;
    /// <summary>
    /// Indexed by (int)Tab and filled by Build.
    /// </summary>
    public readonly GameObject?[] tabPanels = new GameObject?[3];
    public readonly Button?[] tabButtons = new Button?[3];

    public Text? dateLabel;
    public Button? laterButton;
    public Button? earlierButton;

    /// <summary>The day, month and year between their steppers.</summary>
    public readonly Text?[] dateFields = new Text?[3];

    /// <summary>Why the last date asked for was refused; empty while none was.</summary>
    public Text? dateMessage;

    /// <summary>
    /// The three daily dictionaries are filled together in BuildDaily. RefreshDaily walks the keys
    /// of dailyStatus and indexes the other two with them, so a world missing from one of those
    /// would throw.
    /// </summary>
    public readonly Dictionary<World, Text> dailyStatus = new();
    public readonly Dictionary<World, Button> dailyPlay = new();
    public readonly Dictionary<World, GameObject> dailyLock = new();
    /// <summary>
    /// The same rule holds here: ShowTab walks endlessBest and looks up the play button and padlock
    /// under the same key.
    /// </summary>
    public readonly Dictionary<World, Text> endlessBest = new();
    public readonly Dictionary<World, Button> endlessPlay = new();
    public readonly Dictionary<World, GameObject> endlessLock = new();

    public Text? customStatus;
    public Text? customPageLabel;
    /// <summary>
    /// A fixed pool of CustomRows rows, refilled for whichever page is on show. The place in the
    /// list is the row number PlayCustom is called with.
    /// </summary>
    public readonly List<(GameObject Row, Button Play, Text Label, Text Fault)> customRows = new();

    /// <summary>The tab on show.</summary>
    public Tab shown;

    /// <summary>The day whose daily paths the page offers.</summary>
    public DateOnly date;

    /// <summary>The first line of the Custom page on show.</summary>
    public int customFirst;

    /// <summary>
    /// Started once in Start and read by Update after it has completed, so the main thread does not
    /// wait on it.
    /// </summary>
    private Task<IReadOnlyList<CustomLevel>>? _customCheck;
    /// <summary>
    /// Null means still checking, an empty list means no files were found; RefreshCustom words the
    /// two differently.
    /// </summary>
    private IReadOnlyList<CustomLevel>? _custom;
    /// <summary>
    /// Tasks for the day in date and no other; GoTo empties it when the day changes. A world
    /// without an entry is either locked or not started yet.
    /// </summary>
    private readonly Dictionary<World, Task<string>> _daily = new();

    /// <summary>Seconds until the day on show is laid out: a held stepper passes days by without a solver's work for each.</summary>
    private float _settle;
    /// <summary>
    /// How many daily paths were ready at the last refresh. No count can be -1, so before a first
    /// refresh the comparison in Update is bound to differ.
    /// </summary>
    private int _dailyReady = -1;

    /// <summary>Seconds a day has to stay on show before its paths are laid out.</summary>
    public const float SettleSeconds = 0.3f;
    private string _dataDirectory = string.Empty;
    private ModeCaches _caches = new();

    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>The Custom page's lines once every file has been checked; null while checking.</summary>
    public IReadOnlyList<CustomLevel>? CustomLines => _custom;

    protected override void Awake()
    {
        date = DailyPath.Today;
        _dataDirectory = Application.DataDirectory;
        // Replaces the empty caches of the field's initialiser with the game's own, so paths and
        // file results worked out earlier are found again when the menu is rebuilt.
        _caches = GameState.Current.ModeCaches;
    }

    protected override void Start()
    {
        // Checked as the menu loads, off the main thread: a big or faulty file never holds up the menu.
        Log.Info("Custom levels: reading the " + CustomLevels.FolderName + " folder of the data folder");
        // Copied to locals so the worker's lambda holds these two values and does not reach back
        // into the component's fields.
        var (folder, caches) = (_dataDirectory, _caches);
        _customCheck = Task.Run(() => CustomLevels.Load(folder, caches));
        FocusKit.Scope(panel, first: "DailyTab", back: "ModesBack");
    }

    protected override void Update()
    {
        // IsCompleted is also true for a failed task, so a failure is picked up here too. Setting
        // _custom makes the block run once.
        if (_custom is null && _customCheck is { IsCompleted: true } check)
        {
            // If the check itself failed, the list becomes one line carrying the reason, so the
            // page shows it and does not stay on its checking message. The task wraps its error in
            // an AggregateException, hence InnerException.
            _custom = check.IsCompletedSuccessfully ? check.Result
                : [new CustomLevel(CustomLevels.FolderName, World.Monsoon, null, "the level files could not be checked: " + LogText.Show(check.Exception?.InnerException?.Message ?? "unknown error", 200))];
            foreach (var line in _custom.Where(l => l.Fault is not null))
            {
                Log.Warning("Custom level fault: " + line.Fault);
            }

            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Custom levels: {_custom.Count(l => l.Playable)} playable, {_custom.Count(l => l.Fault is not null)} with faults"));
            // Done whichever tab is on show, so the rows are already filled when the Custom tab is
            // opened.
            RefreshCustom();
        }

        // The countdown stands still while the page is closed or on another tab; ShowTab cancels
        // it and starts the paths at once on return.
        if (IsOpen && shown == Tab.Daily)
        {
            if (_settle > 0f)
            {
                // Unscaled, so the wait is real seconds whatever the game's time scale. From 0.3
                // at 60 frames a second it takes about 18 frames, and the check above keeps it
                // from firing again once it is at or below zero.
                _settle -= Time.UnscaledDeltaTime;
                if (_settle <= 0f)
                {
                    StartDailyPaths();
                }
            }

            // The page changes by itself only when a path is laid out; every other change refreshes it where it happens.
            if (ReadyDailyPaths() != _dailyReady)
            {
                // RefreshDaily stores the new count, so this runs once per change and not every
                // frame.
                RefreshDaily();
            }
        }
    }

    public void Open()
    {
        panel?.SetActive(true);
        // Going through ShowTab reads locks and stored results afresh, so the tab last shown is up
        // to date when the page comes back.
        ShowTab(shown);
    }

    public void Close() => panel?.SetActive(false);

    public void ShowTab(Tab tab)
    {
        shown = tab;
        for (var i = 0; i < tabPanels.Length; i++)
        {
            tabPanels[i]?.SetActive(i == (int)tab);
            if (tabButtons[i]?.TargetGraphic is Image face)
            {
                face.Color = i == (int)tab ? Primary : Muted;
            }
        }

        switch (tab)
        {
            case Tab.Daily:
                // Opening the tab is no held stepper, so there is nothing to wait for: a countdown
                // still pending is dropped and the missing paths start now.
                _settle = 0f;
                StartDailyPaths();
                RefreshDaily();
                break;
            case Tab.Endless:
                foreach (var (world, label) in endlessBest)
                {
                    var best = ModeRuns.EndlessBest(world);
                    var locked = ModeRuns.LockText(world);
                    // The lock text wins over a stored best, and a best of 0 reads as no run,
                    // since 0 is also what an absent key gives.
                    label.Value = locked ?? (best > 0 ? string.Create(CultureInfo.InvariantCulture, $"Best {best:N0} m") : "No run yet");
                    ShowLock(endlessPlay[world], endlessLock[world], locked is not null);
                }

                break;
            case Tab.Custom:
                RefreshCustom();
                break;
        }
    }

    // --- Daily ------------------------------------------------------------------------------------

    /// <summary>Moves the day by <paramref name="days"/>; false (and the page says why) past today or before the first day.</summary>
    public bool MoveDate(int days) => GoTo(date.AddDays(days));

    /// <summary>Moves the month, keeping the day where the month has it (31 March back a month is 28 or 29 February).</summary>
    public bool MoveMonths(int months) => GoTo(date.AddMonths(months));

    /// <summary>
    /// From 29 February this lands on 28 February when the target year is no leap year, as AddYears
    /// does.
    /// </summary>
    public bool MoveYears(int years) => GoTo(date.AddYears(years));

    public bool ShowToday() => GoTo(DailyPath.Today);

    /// <summary>
    /// Shows the daily paths of <paramref name="day"/>. A day after today (in UTC, as the host gave it)
    /// or before the first daily path is refused: the page stays on its day and says why.
    /// </summary>
    public bool GoTo(DateOnly day)
    {
        var today = DailyPath.Today;
        // Both ends of the range are allowed: a step back from 1 January 2026 asks for 31 December
        // 2025 and is refused, while the first day itself passes. On a day when today is the first
        // day, a step either way is refused.
        var refusal = day > today
            ? $"There is no path for {Long(day)} yet: the latest is today's."
            : day < DailyPath.FirstDay
                ? $"Daily paths began on {Long(DailyPath.FirstDay)}."
                : null;
        if (dateMessage is not null)
        {
            // An accepted day writes the empty text, which clears the refusal left by an earlier
            // request.
            dateMessage.Value = refusal ?? string.Empty;
        }

        // Asking for the day already on show keeps its tasks. Without the second test, pressing
        // TODAY on today's page would throw finished paths away and show them as being laid out
        // again.
        if (refusal is null && day != date)
        {
            date = day;
            // The old tasks are forgotten, not cancelled: they run to their end and leave their
            // text in the shared cache, so going back to that day finds it there.
            _daily.Clear();
            // Each accepted change winds the countdown back to 0.3 s. A held stepper repeats every
            // 0.08 s, so the wait does not run out until the repeats stop.
            _settle = SettleSeconds;
        }

        RefreshDaily();
        return refusal is null;
    }

    private static string Long(DateOnly day) => day.ToString("d MMMM yyyy", CultureInfo.InvariantCulture);

    /// <summary>
    /// Play button and padlock share the right end of the row, so exactly one of them is active at
    /// a time.
    /// </summary>
    private static void ShowLock(Button play, GameObject padlock, bool locked)
    {
        play.GameObject.SetActive(!locked);
        padlock.SetActive(locked);
    }

    private void StartDailyPaths()
    {
        foreach (var world in Enum.GetValues<World>())
        {
            // A locked world's path waits for the world: nothing to lay out for it yet.
            if (!_daily.ContainsKey(world) && ModeRuns.IsOpen(world))
            {
                // The lambda must not read the date field: the task may begin after the player has
                // stepped on, and would then build another day's path under this day's entry.
                var (day, caches) = (date, _caches);
                // Text makes each world and day once per process, so a second task for the same
                // pair waits for the first one's result or gets it straight away.
                _daily[world] = Task.Run(() => DailyPath.Text(world, day, caches));
            }
        }
    }

    private int ReadyDailyPaths()
    {
        var ready = 0;
        foreach (var task in _daily.Values)
        {
            // Counts paths whose text is there to play; a task that is running or has failed adds
            // nothing.
            ready += task.IsCompletedSuccessfully ? 1 : 0;
        }

        return ready;
    }

    private void RefreshDaily()
    {
        // Taken before the labels are written. A path that finishes during the refresh makes the
        // next count differ, so Update refreshes again.
        _dailyReady = ReadyDailyPaths();
        var today = DailyPath.Today;
        if (dateLabel is not null)
        {
            var day = date.ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture);
            dateLabel.Value = date == today ? "Today, " + day : day;
        }

        // The fields are read as day, month, year, the order in which BuildDaily fills them.
        if (dateFields[0] is { } dayField && dateFields[1] is { } monthField && dateFields[2] is { } yearField)
        {
            dayField.Value = date.Day.ToString(CultureInfo.InvariantCulture);
            monthField.Value = date.ToString("MMM", CultureInfo.InvariantCulture).ToUpperInvariant();
            yearField.Value = date.Year.ToString(CultureInfo.InvariantCulture);
        }

        foreach (var (world, status) in dailyStatus)
        {
            var locked = ModeRuns.LockText(world);
            ShowLock(dailyPlay[world], dailyLock[world], locked is not null);
            // A locked world is never ready, even if the date's path happens to be in the cache.
            var ready = locked is null && _daily.TryGetValue(world, out var task) && task.IsCompletedSuccessfully;
            // An open world's button is visible but cannot be pressed until its path is there.
            dailyPlay[world].Interactable = ready;
            // The first case that fits wins: locked, still being laid out, cleared, best block,
            // not played. A cleared path therefore no longer shows its best block.
            status.Value = locked is not null ? locked
                : !ready ? "Laying out the path…"
                : StoredSettings.GetInt(ModeRuns.DailyWonKey(world, date), 0) == 1 ? "Cleared!"
                : StoredSettings.GetInt(ModeRuns.DailyBestKey(world, date), 0) is var best and > 0
                    ? string.Create(CultureInfo.InvariantCulture, $"Best: block {best} of {DailyPath.Ways * SolveResult.BlocksPerWay}")
                    : "Not played yet";
        }
    }

    public void PlayDaily(World world)
    {
        // DailyPath.Mode below asks for the path's text and would block the main thread for as
        // long as the solver takes. With the task completed, the text comes from the cache at
        // once.
        if (!ModeRuns.IsOpen(world) || !_daily.TryGetValue(world, out var task) || !task.IsCompletedSuccessfully)
        {
            return;
        }

        Close();
        // A daily path is a file with a single level, hence index 0.
        ModeRuns.Start(DailyPath.Mode(world, date, _caches), 0, controller);
    }

    // --- Endless ----------------------------------------------------------------------------------

    public void PlayEndless(World world)
    {
        if (!ModeRuns.IsOpen(world))
        {
            return;
        }

        Close();
        // No task to wait for here: the mode's text holds just the plain lead-in pieces, and the
        // rest is proven during the run. Each press draws a new seed, so the path differs from run
        // to run.
        ModeRuns.Start(EndlessRun.Mode(world, EndlessRun.NewSeed()), 0, controller);
    }

    // --- Custom -----------------------------------------------------------------------------------

    public void MoveCustomPage(int pages)
    {
        var count = _custom?.Count ?? 0;
        // The first line of the last page, by integer division: 15 lines give 14 / 7 * 7 = 14,
        // while 14 lines give 13 / 7 * 7 = 7 and no empty page after it. An empty list gives 0.
        var last = Math.Max(0, (count - 1) / CustomRows * CustomRows);
        // A step past either end stays on the page it is on, and customFirst remains a multiple of
        // CustomRows, which the page number relies on.
        customFirst = Math.Clamp(customFirst + pages * CustomRows, 0, last);
        RefreshCustom();
    }

    private void RefreshCustom()
    {
        if (customStatus is not null)
        {
            customStatus.Value = _custom is null ? "Checking your level files…"
                : _custom.Count == 0 ? "No level files yet. Put .json level files in the \"levels\" folder of the game's data folder (see the README)."
                : string.Create(CultureInfo.InvariantCulture, $"{_custom.Count(l => l.Playable)} levels to play, {_custom.Count(l => l.Fault is not null)} with faults");
        }

        var lines = _custom ?? Array.Empty<CustomLevel>();
        for (var r = 0; r < customRows.Count; r++)
        {
            var (row, play, label, fault) = customRows[r];
            var i = customFirst + r;
            // The last page may fill fewer rows than the pool has; those left over are hidden so
            // they don't keep an earlier page's text.
            if (i >= lines.Count)
            {
                row.SetActive(false);
                continue;
            }

            var line = lines[i];
            row.SetActive(true);
            play.GameObject.SetActive(line.Playable);
            // The text's parent is the outlined box BuildCustom put it in. Hiding the text alone
            // would leave the box lying over the play button.
            fault.Transform.Parent!.GameObject.SetActive(!line.Playable);
            if (line.Playable)
            {
                // LevelIndex counts from 0; players see it from 1.
                label.Value = string.Create(CultureInfo.InvariantCulture, $"{line.File}  ·  level {line.LevelIndex + 1}  ·  {line.World}");
            }
            else
            {
                fault.Value = LogText.Show(line.Fault ?? string.Empty, 230);
            }
        }

        if (customPageLabel is not null)
        {
            // Rounds up: 15 lines give 21 / 7 = 3 pages and 14 give 20 / 7 = 2. With no lines the
            // result is 0, raised to 1 so the label reads 1 / 1.
            var pages = Math.Max(1, (lines.Count + CustomRows - 1) / CustomRows);
            customPageLabel.Value = string.Create(CultureInfo.InvariantCulture, $"{customFirst / CustomRows + 1} / {pages}");
        }
    }

    /// <summary>Plays the Custom page's line <paramref name="row"/> of the page on show.</summary>
    public void PlayCustom(int row)
    {
        var i = customFirst + row;
        // Checked again at the click, since the row's number says nothing of whether the list is
        // there, reaches that far or has a playable level at that place.
        if (_custom is null || i >= _custom.Count || _custom[i] is not { Playable: true } line)
        {
            return;
        }

        Close();
        // The win panel's Next goes on to the file's next level the page offers, never to a faulty one.
        var playable = _custom.Where(l => l.Playable && l.File == line.File && l.Text == line.Text).Select(l => l.LevelIndex!.Value).ToHashSet();
        // The set is matched on file name and text together, so lines sharing a name but not the
        // content are kept out of this run.
        ModeRuns.Start(new RunMode(RunKind.Custom, line.World, line.File, line.Text) { PlayableLevels = playable }, line.LevelIndex!.Value, controller);
    }

    // --- Building ---------------------------------------------------------------------------------

    private static readonly ImmutableArray<(World World, Color Color)> s_worlds =
    [
        (World.Monsoon, Color.FromHex("#3BA55C")),
        (World.Desert, Color.FromHex("#E07A3F")),
        (World.Ice, Color.FromHex("#4F8FE0")),
        (World.Lava, Color.FromHex("#D8432E")),
    ];

    /// <summary>Adds the page over <paramref name="canvas"/> and the button that opens it to the top of the menu's panel.</summary>
    internal static ModesPage Build(Transform canvas, Transform menuPanel, MainMenuController controller, ButtonSound sound)
    {
        // The menu shows the worlds' own levels: a run of another kind ends here.
        RunMode.Active = null;
        var page = new GameObject("Modes", canvas).AddComponent<ModesPage>();
        page.GameObject.AddComponent<RectTransform>().Stretch();
        page.controller = controller;
        // Starts hidden, while the page's own object stays active so that Start and Update run as
        // the menu loads.
        var overlay = Fill("ModesPanel", page.Transform, active: false);
        Panel(overlay, Shade, 0f);
        page.panel = overlay;
        var card = Element("Card", overlay.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980f, 1560f));
        Panel(card, Paper, 48f, outline: Ink.WithAlpha(0.25f), outlineWidth: 4f);
        var heading = Element("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(820f, 100f));
        Label(heading.Transform, "MORE WAYS TO PLAY", 64f, Ink, bold: true);

        // In the order of the Tab enum. Start names DailyTab as the first focus, so renaming it
        // here means renaming it there.
        var tabs = new[] { ("DailyTab", "DAILY"), ("EndlessTab", "ENDLESS"), ("CustomTab", "CUSTOM") };
        for (var i = 0; i < tabs.Length; i++)
        {
            // Declared inside the loop so each button's handler keeps its own tab; the loop
            // counter itself is shared and would be 3 by the time of a click.
            var tab = (Tab)i;
            var button = TextButton(tabs[i].Item1, card.Transform, new Vector2(0.5f, 1f), new Vector2((i - 1) * 300f, -160f), new Vector2(280f, 96f),
                tabs[i].Item2, Muted, fontSize: 42f);
            Wire(button, sound, () => page.ShowTab(tab));
            page.tabButtons[i] = button;
            // The first panel is the active one, in step with shown, which starts as Daily.
            var content = Element(tabs[i].Item1 + "Page", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -280f), new Vector2(900f, 1110f),
                active: i == 0);
            page.tabPanels[i] = content;
        }

        BuildDaily(page, page.tabPanels[0]!.Transform, sound);
        BuildEndless(page, page.tabPanels[1]!.Transform, sound);
        BuildCustom(page, page.tabPanels[2]!.Transform, sound);

        var back = IconTextButton("ModesBack", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(400f, 116f), "BACK", Primary,
            UiIcon.Close);
        Wire(back, sound, page.Close);

        // Sits on the menu's panel, not the overlay, as it has to be visible while the page is
        // closed.
        var open = TextButton("ModesButton", menuPanel, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(330f, 96f), "MORE", Violet,
            icon: UiIcon.Star, fontSize: 44f);
        Wire(open, sound, page.Open);
        return page;
    }

    private static void Wire(Button button, ButtonSound sound, Action action)
    {
        button.OnClick.AddListener(sound.pressSound);
        button.OnClick.AddListener(action);
    }

    /// <summary>One world's row: a coloured name plate, a status line, and a play button, or a padlock while the world is locked.</summary>
    private static (Text Status, Button Play, GameObject Lock) WorldRow(Transform parent, string prefix, World world, Color color, float y, ButtonSound sound,
        Action play, float height = 180f)
    {
        // Object names are made from prefix and world, such as DailyIceRow, DailyIce and
        // DailyIceLock, which keeps the daily and endless rows apart.
        var row = Element(prefix + world + "Row", parent, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(880f, height));
        Panel(row, color.WithAlpha(0.14f), 32f, raycast: false, outline: color, outlineWidth: 4f);
        var name = Element("Name", row.Transform, new Vector2(0f, 1f), new Vector2(34f, -22f), new Vector2(520f, 70f));
        Label(name.Transform, world.ToString().ToUpperInvariant(), 52f, color.Scaled(0.8f), TextAnchor.MiddleLeft, bold: true);
        // Wide enough for what opens a locked world beside its padlock; an open world's lines are short.
        var statusBox = Element("Status", row.Transform, new Vector2(0f, 0f), new Vector2(34f, 16f), new Vector2(700f, 76f));
        var status = Label(statusBox.Transform, string.Empty, 32f, Ink, TextAnchor.MiddleLeft, name: "StatusText");
        var button = TextButton(prefix + world, row.Transform, new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(230f, 110f), "PLAY", color,
            icon: UiIcon.Play, fontSize: 44f);
        Wire(button, sound, play);
        // Created in the play button's place and inactive; ShowLock swaps the two at the first
        // refresh.
        var padlock = Element(prefix + world + "Lock", row.Transform, new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(96f, 96f), active: false);
        Icon(padlock.Transform, UiIcon.Lock, Ink.WithAlpha(0.55f), new Vector2(84f, 84f));
        return (status, button, padlock);
    }

    private static void BuildDaily(ModesPage page, Transform tab, ButtonSound sound)
    {
        var intro = Element("Intro", tab, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(880f, 60f));
        Label(intro.Transform, "A new path every day, the same for every player.", 34f, Ink.WithAlpha(0.8f));
        var dateRow = Element("DateRow", tab, new Vector2(0.5f, 1f), new Vector2(0f, -66f), new Vector2(880f, 100f));
        page.earlierButton = IconButton("DailyEarlier", dateRow.Transform, new Vector2(0f, 0.5f), Vector2.Zero, 96f, UiIcon.ArrowLeft, Secondary);
        Stepper(page.earlierButton, sound, () => page.MoveDate(-1));
        page.laterButton = IconButton("DailyLater", dateRow.Transform, new Vector2(1f, 0.5f), Vector2.Zero, 96f, UiIcon.ArrowRight, Secondary);
        Stepper(page.laterButton, sound, () => page.MoveDate(1));
        var dateBox = Element("Date", dateRow.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(660f, 100f));
        page.dateLabel = Label(dateBox.Transform, string.Empty, 40f, Ink, bold: true, name: "DateText");

        // Day, month and year steppers and Today: a day far back is a few holds away.
        var steppers = Element("DateSteppers", tab, new Vector2(0.5f, 1f), new Vector2(0f, -176f), new Vector2(880f, 90f));
        // The three moves all end in GoTo, so they share its limits and message. The index of an
        // entry is also its index in dateFields.
        var fields = new (string Name, string Text, Func<int, bool> Move)[] { ("Day", "DAY", page.MoveDate), ("Month", "MONTH", page.MoveMonths), ("Year", "YEAR", page.MoveYears) };
        for (var f = 0; f < fields.Length; f++)
        {
            // A copy per turn of the loop: a handler using fields[f] would look f up at the click,
            // when it is 3 and past the end of the array.
            var field = fields[f];
            // Groups 224 wide set 236 apart leave a gap of 12.
            var group = Element("Daily" + field.Name + "Field", steppers.Transform, new Vector2(0f, 0.5f), new Vector2(f * 236f, 0f), new Vector2(224f, 90f));
            Panel(group, Ink.WithAlpha(0.06f), 24f, raycast: false);
            var down = IconButton("Daily" + field.Name + "Earlier", group.Transform, new Vector2(0f, 0.5f), new Vector2(4f, 0f), 66f, UiIcon.ArrowDown, Secondary);
            Stepper(down, sound, () => field.Move(-1));
            var up = IconButton("Daily" + field.Name + "Later", group.Transform, new Vector2(1f, 0.5f), new Vector2(-4f, 0f), 66f, UiIcon.ArrowUp, Secondary);
            Stepper(up, sound, () => field.Move(1));
            var value = Element("Value", group.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(86f, 46f));
            page.dateFields[f] = Label(value.Transform, string.Empty, 32f, Ink, bold: true, name: "Daily" + field.Name + "Text");
            var name = Element("Name", group.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -24f), new Vector2(86f, 28f));
            Label(name.Transform, field.Text, 18f, Ink.WithAlpha(0.6f), bold: true);
        }

        var today = TextButton("DailyToday", steppers.Transform, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(164f, 86f), "TODAY", Primary, fontSize: 32f);
        // A plain click and not a Stepper, because repeating a jump to today would do nothing.
        Wire(today, sound, () => page.ShowToday());
        var message = Element("DateMessage", tab, new Vector2(0.5f, 1f), new Vector2(0f, -272f), new Vector2(880f, 50f));
        page.dateMessage = Label(message.Transform, string.Empty, 28f, Color.FromHex("#B3261E"), name: "DateMessageText");
        for (var i = 0; i < s_worlds.Length; i++)
        {
            var world = s_worlds[i].World;
            // Rows 176 high every 196 leave a gap of 20; the four start at -330, -526, -722 and
            // -918.
            var (status, play, padlock) = WorldRow(tab, "Daily", world, s_worlds[i].Color, -330f - i * 196f, sound, () => page.PlayDaily(world), height: 176f);
            page.dailyStatus[world] = status;
            page.dailyPlay[world] = play;
            page.dailyLock[world] = padlock;
        }
    }

    /// <summary>A date stepper: one step a press, and steps repeating while it is held.</summary>
    private static void Stepper(Button button, ButtonSound sound, Action step)
    {
        // The sound hangs on the click, so it plays once for a press, while HoldRepeat makes the
        // first step as the pointer goes down and further ones silently during the hold.
        button.OnClick.AddListener(sound.pressSound);
        HoldRepeat.On(button, step);
    }

    private static void BuildEndless(ModesPage page, Transform tab, ButtonSound sound)
    {
        var intro = Element("Intro", tab, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(880f, 200f));
        Label(intro.Transform, "The path goes on for as long as you do.\nIt gets faster and trickier. One revive.", 38f, Ink.WithAlpha(0.8f));
        for (var i = 0; i < s_worlds.Length; i++)
        {
            var world = s_worlds[i].World;
            // Uses the default height of 180, so a pitch of 210 leaves 30 between rows.
            var (status, play, padlock) = WorldRow(tab, "Endless", world, s_worlds[i].Color, -240f - i * 210f, sound, () => page.PlayEndless(world));
            page.endlessBest[world] = status;
            page.endlessPlay[world] = play;
            page.endlessLock[world] = padlock;
        }
    }

    private static void BuildCustom(ModesPage page, Transform tab, ButtonSound sound)
    {
        var intro = Element("Intro", tab, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(880f, 110f));
        page.customStatus = Label(intro.Transform, string.Empty, 34f, Ink.WithAlpha(0.85f), name: "CustomStatus");
        for (var r = 0; r < CustomRows; r++)
        {
            // The handler's own copy of the row number; r would be CustomRows for all of them
            // after the loop.
            var index = r;
            var row = Element("CustomRow" + r, tab, new Vector2(0.5f, 1f), new Vector2(0f, -125f - r * 128f), new Vector2(880f, 116f), active: false);
            var play = TextButton("Custom" + r, row.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 116f), string.Empty, Secondary,
                fontSize: 34f);
            Wire(play, sound, () => page.PlayCustom(index));
            // The row is still inactive here, so the search has to include inactive objects to
            // find the button's text.
            var label = play.GetComponentInChildren<Text>(includeInactive: true)!;
            label.Wrap = false;
            // Fills the same row as the play button; RefreshCustom shows one or the other by
            // whether the line is playable.
            var faultBox = Fill("Fault", row.Transform);
            Panel(faultBox, Color.FromHex("#D64550").WithAlpha(0.12f), 24f, raycast: false, outline: Color.FromHex("#D64550"), outlineWidth: 3f);
            var fault = Label(faultBox.Transform, string.Empty, 24f, Color.FromHex("#8E1B28"), TextAnchor.MiddleLeft, name: "FaultText");
            fault.GetComponent<RectTransform>()!.Stretch(20f, 6f, 20f, 6f);
            page.customRows.Add((row, play, label, fault));
        }

        var nav = Element("CustomNav", tab, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(600f, 100f));
        var previous = IconButton("CustomEarlier", nav.Transform, new Vector2(0f, 0.5f), Vector2.Zero, 90f, UiIcon.ArrowLeft, Secondary);
        // One page a click; MoveCustomPage holds it at the ends, so the arrows need no disabling
        // there.
        Wire(previous, sound, () => page.MoveCustomPage(-1));
        var next = IconButton("CustomLater", nav.Transform, new Vector2(1f, 0.5f), Vector2.Zero, 90f, UiIcon.ArrowRight, Secondary);
        Wire(next, sound, () => page.MoveCustomPage(1));
        var count = Element("CustomPage", nav.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 80f));
        page.customPageLabel = Label(count.Transform, string.Empty, 36f, Muted, name: "CustomPageText");
    }
}
