/*
 * Turns the argument array into either a filled options record or one error message, and holds the
 * help text. Parse walks the arguments once, left to right, replacing its immutable record with a
 * changed copy for each option it accepts. Its local functions Value and Flag share the loop
 * index, the inline value and the error with the loop, and the first error ends parsing. Rules
 * that tie options together wait until the loop is done, so those options may come in either
 * order. Program.Main reads the result and picks the help, new-level, validate or play path from
 * it.
 */
using System.Globalization;
using Blockway.Engine;

namespace Blockway;

/// <summary>What the player asked for on the command line.</summary>
public sealed record CommandLineOptions
{
    /// <summary>
    /// Seeing this does not end parsing: a mistake elsewhere on the line still gives its error
    /// instead of the help.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>Check level files instead of playing.</summary>
    public bool Validate { get; init; }

    /// <summary>
    /// Filled only after validate; when it is empty, LevelCheck.Run checks the shipped level files
    /// instead.
    /// </summary>
    public IReadOnlyList<string> Files { get; init; } = Array.Empty<string>();

    /// <summary>Write a generated level file to start from instead of playing.</summary>
    public bool NewLevel { get; init; }

    /// <summary>With new-level: the file to write.</summary>
    public string? Out { get; init; }

    /// <summary>With validate: also play every level with a person's limits.</summary>
    public bool Play { get; init; }

    /// <summary>With validate --play: also measure each level's slack.</summary>
    public bool Slack { get; init; }

    /// <summary>
    /// Set together with Height by --size, so both are null or both lie in 64 to 16384.
    /// </summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>
    /// Null makes Program.Play use DataFolders.Default().
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>
    /// Null lets a game pick a random seed; new-level has no such fallback, so Parse insists on one
    /// there.
    /// </summary>
    public int? Seed { get; init; }

    public bool Mute { get; init; }

    /// <summary>
    /// Not checked against the known scenes here; Program.Run does that before it opens a window.
    /// </summary>
    public string? Scene { get; init; }

    /// <summary>
    /// Kept as typed; the code that uses it matches world names without regard to case.
    /// </summary>
    public string? World { get; init; }

    /// <summary>
    /// Counts from 1. Parse enforces only that lower bound; Program.Run compares it with the
    /// world's level count.
    /// </summary>
    public int? Level { get; init; }

    /// <summary>Run this many frames, then quit.</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>The simple driver that presses the controls, looking four blocks ahead.</summary>
    public bool Automater { get; init; }

    public bool DebugSpeeds { get; init; }

    /// <summary>Write per-frame wall and CPU times to this file when the run ends.</summary>
    public string? FrameStats { get; init; }

    /// <summary>"on", "off" or "auto" (on while frames keep their budget).</summary>
    public string? Shadows { get; init; }
    /// <summary>Every log line on the console, not only the start-up summary, warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>One 1/60 s game step per frame, no frame cap: the same run on any machine.</summary>
    public bool FixedStep { get; init; }
}

/// <summary>Parses the command line; a mistake gives a message for the player, never an exception.</summary>
public static class CommandLine
{
    /// <summary>
    /// The closing quotes' indentation is stripped from every line of this raw string, so no text
    /// line may be indented less than they are. Nothing links it to the switch in Parse: an option
    /// changed there has to be changed here by hand.
    /// </summary>
    public const string Usage = """
        Usage: Blockway [options]
               Blockway validate [--play [--slack]] [FILES...]
               Blockway new-level --world NAME --seed N [--out FILE]

        Options:
          --size WxH         window size in pixels for this run, not stored (default: the size
                             chosen in the settings, else portrait at 85% of the screen's height)
          --fullscreen       start in fullscreen (F11 or Alt+Enter toggles it)
          --data-dir DIR     folder for saves and the log (default: the user's data folder)
          --seed N           seed of the game's random numbers
          --mute             start with the sound off
          --scene NAME       start straight in a scene
          --world NAME       start straight in a level of this world (with --level)
          --level N          display number of that level (1 = the first)
          --frames N         run N frames, then quit
          --screenshot FILE  write a PNG of the last frame
          --autoplay         let the game play itself, as a person would, level after level
          --automater        let the simple driver press the controls (it looks four blocks ahead)
          --debug-speeds     show the runner speed sliders in the characters view
          --frame-stats FILE write each frame's wall and CPU time (ms) to FILE at the end
          --shadows MODE     on, off or auto (default: on while frames keep their budget)
          --fixed-step       one 1/60 s game step per frame, no frame cap (the same run on any
                             machine: ad loads count frames, focus changes do not pause)
          --verbose          print every log line on the console (by default: a short
                             start-up summary, warnings and errors; the log file has all)
          --help             show this help

        Commands:
          validate [FILES...]  check level files (the game's own levels when none are given)
            --play             then play every level with a person's reaction time (0.45 s)
            --slack            and say how much later than that each level can still be won
          new-level            write a generated level file to start from, checked and
                               won by the solver first (--world NAME, --seed N; --out FILE,
                               by default NAME-N.json in the current folder)
        """;

    /// <summary>The options, or an error message naming what was wrong.</summary>
    public static (CommandLineOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // A null list is the calling code's mistake, not the player's, so it throws instead of
        // giving a message.
        ArgumentNullException.ThrowIfNull(args);
        var o = new CommandLineOptions();
        var files = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Splits at the first '=' only: "--out=a=b.json" becomes "--out" and "a=b.json". The
            // '=' must come after at least one character of name, so "--=x" stays whole and ends
            // as an unknown option. "--out=" gives an empty inline value, which is not the same as
            // none.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=', StringComparison.Ordinal) is var eq and > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Runs before the switch, so after validate a bare word is a file even if it is
            // spelled like a command. A file name that begins with '-' is taken for an option;
            // writing it as "./-a.json" avoids that.
            if (o.Validate && !arg.StartsWith('-'))
            {
                files.Add(arg);
                continue;
            }

            string? error = null;
            // Gives the current option's value, the inline one first. On failure it sets error and
            // returns an empty string, so a caller has to look at error before judging the text.
            string Value()
            {
                if (inline is not null)
                {
                    return inline;
                }

                // Only a double dash marks the next argument as another option, so "--seed -5"
                // reads -5. A value that itself starts with "--" has to be given inline, as in
                // "--out=--x".
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    // Moves the loop's own index on, so the value is not read again as an
                    // argument.
                    return args[++i];
                }

                error = $"{LogText.Show(arg)} needs a value.";
                return string.Empty;
            }

            // Returns true even for "--mute=no"; the error it sets makes Parse discard the
            // options.
            bool Flag()
            {
                if (inline is not null)
                {
                    error = $"{LogText.Show(arg)} takes no value.";
                }

                return true;
            }

            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    o = o with { Help = Flag() };
                    break;
                // A command counts only as the first argument; later, outside validate, the same
                // word is an unexpected argument.
                case "validate" when i == 0:
                    o = o with { Validate = true };
                    break;
                case "new-level" when i == 0:
                    o = o with { NewLevel = true };
                    break;
                // Has to stand before the unguarded case below. The guard can rely on o.NewLevel
                // because the command can only come first.
                case "--out" when o.NewLevel:
                    // Arguments are evaluated left to right, so Value() has already set any error
                    // by the time NonEmpty reads it through the ref.
                    o = o with { Out = NonEmpty(arg, Value(), ref error) };
                    break;
                case "--out":
                    error = "--out goes with the new-level command: Blockway new-level --world NAME --seed N --out FILE.";
                    break;
                case "--size":
                {
                    var v = Value();
                    // Without this test the "needs a value" message would be overwritten by the
                    // one about the size.
                    if (error is null)
                    {
                        if (TryParseSize(v, out var w, out var h))
                        {
                            o = o with { Width = w, Height = h };
                        }
                        else
                        {
                            error = $"--size wants WIDTHxHEIGHT in pixels, each 64 to 16384 (like 540x960), not {LogText.Quote(v)}.";
                        }
                    }

                    break;
                }

                case "--fullscreen":
                    o = o with { Fullscreen = Flag() };
                    break;
                case "--data-dir":
                {
                    var v = Value();
                    if (error is null && string.IsNullOrWhiteSpace(v))
                    {
                        error = "--data-dir needs a folder.";
                    }

                    o = o with { DataDirectory = v };
                    break;
                }

                case "--seed":
                    // The lowest int as minimum means no lower bound, so negative seeds are
                    // accepted.
                    o = o with { Seed = Int(arg, Value(), int.MinValue, ref error) };
                    break;
                case "--mute":
                    o = o with { Mute = Flag() };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = Flag() };
                    break;
                case "--automater":
                    o = o with { Automater = Flag() };
                    break;
                case "--play" when o.Validate:
                    o = o with { Play = Flag() };
                    break;
                case "--slack" when o.Validate:
                    o = o with { Slack = Flag() };
                    break;
                case "--play" or "--slack":
                    error = $"{arg} goes with the validate command: Blockway validate --play [FILES...].";
                    break;
                case "--debug-speeds":
                    o = o with { DebugSpeeds = Flag() };
                    break;
                case "--frame-stats":
                    o = o with { FrameStats = NonEmpty(arg, Value(), ref error) };
                    break;
                case "--shadows":
                {
                    var v = Value();
                    // Matching is case-sensitive: "On" is refused. Program.Run treats "auto" and a
                    // missing option alike.
                    if (error is null && v is not ("on" or "off" or "auto"))
                    {
                        error = $"--shadows wants on, off or auto, not '{v}'.";
                    }

                    o = o with { Shadows = v };
                    break;
                }

                case "--fixed-step":
                    o = o with { FixedStep = Flag() };
                    break;
                case "--verbose":
                    o = o with { Verbose = Flag() };
                    break;
                case "--scene":
                    o = o with { Scene = NonEmpty(arg, Value(), ref error) };
                    break;
                case "--world":
                    o = o with { World = NonEmpty(arg, Value(), ref error) };
                    break;
                case "--level":
                    o = o with { Level = Int(arg, Value(), 1, ref error) };
                    break;
                case "--frames":
                    o = o with { Frames = Int(arg, Value(), 1, ref error) };
                    break;
                case "--screenshot":
                    o = o with { Screenshot = NonEmpty(arg, Value(), ref error) };
                    // With no error the text is known not to be blank, so the null-forgiving
                    // operator holds. "shot.PNG" passes, "shot.jpg" does not.
                    if (error is null && !o.Screenshot!.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot writes a PNG picture: give a file name ending in .png, not {LogText.Quote(o.Screenshot, LogText.PathLength)}.";
                    }

                    break;
                default:
                    error = arg.StartsWith('-')
                        ? $"Unknown option {LogText.Quote(arg)}. Run with --help to see the options."
                        : $"Unexpected argument {LogText.Quote(arg)}. Run with --help to see the options.";
                    break;
            }

            // Stops at the first mistake; arguments after it are not looked at, and the partly
            // filled record is dropped.
            if (error is not null)
            {
                return (null, error);
            }
        }

        // Checked after the loop so that "validate --slack --play" works as well as the other
        // order.
        if (o.Slack && !o.Play)
        {
            return (null, "--slack goes with validate --play.");
        }

        // Returns before the pairing rules below, which would refuse a world without a level.
        // Program.Main reads World and Seed without null checks and depends on the test here.
        if (o.NewLevel)
        {
            return o.World is null || o.Seed is null
                ? (null, "new-level needs --world NAME and --seed N: Blockway new-level --world Desert --seed 7.")
                : o.Level is not null || o.Scene is not null
                    ? (null, "new-level takes --world, --seed and --out only.")
                    : (o, null);
        }

        if (o.Level is not null && o.World is null)
        {
            return (null, "--level needs --world to say which world the level is in.");
        }

        if (o.World is not null && o.Level is null)
        {
            return (null, "--world needs --level to say which level to start (1 = the first).");
        }

        // By now a world implies a level and the reverse, so testing the world covers both.
        if (o.Scene is not null && o.World is not null)
        {
            return (null, "Give either --scene or --world with --level, not both.");
        }

        return (o with { Files = files }, null);
    }

    /// <summary>
    /// The sizes count only when this returns true; after a failure they may hold zero or a number
    /// already parsed. "540x960" splits at index 3 into 540 and 960, while "540x960x2" fails
    /// because "960x2" is not a number. Signs, spaces and numbers too large for an int are refused
    /// too.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        return x > 0
               && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }

    /// <summary>
    /// Leaves an earlier error untouched and returns null. Otherwise it accepts digits with an
    /// optional leading sign, so text with spaces, a decimal point or a number beyond int's range
    /// gives an error.
    /// </summary>
    private static int? Int(string option, string text, int min, ref string? error)
    {
        if (error is not null)
        {
            return null;
        }

        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min)
        {
            return v;
        }

        // Names the bound only where there is one: "--frames 0" is told "at least 1", a bad seed
        // just that it wants a whole number.
        error = min > int.MinValue
            ? $"{option} wants a whole number of at least {min}, not {LogText.Quote(text)}."
            : $"{option} wants a whole number, not {LogText.Quote(text)}.";
        return null;
    }

    /// <summary>
    /// Hands the text back even when it is blank; the refusal is carried by error alone, and an
    /// earlier error is kept.
    /// </summary>
    private static string? NonEmpty(string option, string text, ref string? error)
    {
        if (error is null && string.IsNullOrWhiteSpace(text))
        {
            error = $"{option} needs a value.";
        }

        return text;
    }
}
