/*
 * Turns an argument list into one immutable Options record, or into a message saying what is
 * wrong. Parse walks the arguments once, left to right, and each option it accepts replaces the
 * record with a changed copy. Its local helpers Value and PathValue move the loop's own index when
 * they take the next argument as a value. Rules about a single option are checked inside the loop,
 * while rules about combinations wait until the loop has ended, so the order of options does not
 * matter to them. Nothing is opened, created or checked on disk here.
 */
using System.Globalization;
using GizmoDepot.Content.Autoplay;
using GizmoDepot.Content.Store;

namespace GizmoDepot.Desktop;

public enum WindowMode { Windowed, Fullscreen }

/// <summary>
/// Auto is handed on undecided: Parse never looks at the renderer, it only records the choice.
/// </summary>
public enum MsaaChoice { Auto, On, Off }

/// <summary>What the player asked for on the command line.</summary>
public sealed record Options
{
    public bool Help { get; init; }
    public bool Version { get; init; }
    public string? DataDir { get; init; }
    public bool Reset { get; init; }
    /// <summary>
    /// The default equals what --windowed sets, so this value alone cannot tell a request from no
    /// request; ModeGiven carries that difference.
    /// </summary>
    public WindowMode Mode { get; init; } = WindowMode.Windowed;
    /// <summary>
    /// Parse accepts widths from 320 to 16384 and heights from 240 to 16384. The defaults here
    /// count as not asked for, which SizeGiven tells apart from an explicit --size 1280x720.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string? Screenshot { get; init; }
    /// <summary>
    /// Null means --frames was not given, which is different from any number, since Parse refuses
    /// values below 1.
    /// </summary>
    public int? Frames { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// In a result from Parse without Help or Version, this is set exactly when Headless is,
    /// because each is refused without the other.
    /// </summary>
    public float? Seconds { get; init; }
    /// <summary>
    /// Null when no seed was given. Parse does not fill in the headless default that the usage text
    /// mentions, so whoever reads this must handle null. Zero and negative seeds are accepted.
    /// </summary>
    public int? Seed { get; init; }
    public bool PauseOnFocusLoss { get; init; } = true;
    public MsaaChoice Msaa { get; init; } = MsaaChoice.Auto;
    public bool Quiet { get; init; }
    public bool Verbose { get; init; }

    /// <summary>--size was given: it wins over the window size saved at the last exit.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>--windowed or --fullscreen was given: it wins over the fullscreen state saved at the last exit.</summary>
    public bool ModeGiven { get; init; }
    public bool ShowScene { get; init; }
    public bool Autoplay { get; init; }
    public bool CheckSave { get; init; }
    /// <summary>The debug key C puts cash on the checkout (off unless asked for).</summary>
    public bool DebugKeys { get; init; }

    /// <summary>How fast the autoplaying store plays (with --autoplay); the fast pace unless given.</summary>
    public AutopilotPace? Pace { get; init; }

    /// <summary>The store's plan to play (--store): the game's store unless given.</summary>
    public StoreDefinition? Store { get; init; }

    /// <summary>Frames to render in screenshot mode when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 120;

    /// <summary>The longest headless run, in seconds of game time: a million seconds (over eleven days of play).</summary>
    public const float MaxSeconds = 1_000_000f;
}

/// <summary>Reads the command line. Mistakes give a message naming the option, never an exception.</summary>
public static class CommandLine
{
    /// <summary>
    /// The numbers in this text (120 frames, 1280x720, 1000000 seconds) are typed by hand, not
    /// taken from Options, so a changed default or limit must be changed here too. The closing
    /// quotes set the margin that is stripped from each line, so text may not start to the left of
    /// them.
    /// </summary>
    public const string Usage = """
        Gizmo Depot: run your own gadget store.

        Usage: gizmo-depot [options] [--]
        (an option's value can follow it as --option VALUE or --option=VALUE)

          -h, --help              show this help and exit
              --version           print the version and exit
              --data-dir PATH     keep the saved progress (and the log) in PATH
                                  (default: $XDG_DATA_HOME/gizmo-depot, i.e. ~/.local/share/gizmo-depot)
              --reset             start a new game: clear the saved progress, say what was cleared
              --windowed          play in a window (F11 or Alt+Enter toggles fullscreen)
              --fullscreen        start full screen
                                  (without either: as the game was left, a window the first time)
              --size WxH          window size in pixels (default: as it was left, 1280x720 the first time)
              --screenshot FILE   render frames (see --frames, default 120), save the last as a PNG, exit
              --frames N          stop after N frames
              --headless          run the game without a window (with --seconds); needs no display
              --seconds S         with --headless: seconds of game time to run (at most 1000000), at 1/60 s a frame
              --seed N            seed the game's randomness (headless runs default to 1)
              --no-focus-pause    keep playing while the window is unfocused (minimising still pauses)
              --msaa auto|on|off  multisampling; auto turns it on except on software rendering (Xvfb)
              --quiet             write log lines to the log file only
              --verbose           write every log line to the console too (by default only errors)
              --show-scene        play the show room (every piece of the renderer and UI) instead of the store
              --autoplay          let the store play itself (follow the guide, stock, serve, collect, buy, hire, repair)
              --check-save        check the saved progress (read only) and say whether it adds up, then exit
              --debug-keys        turn on the debug key C (it puts cash on the checkout)
              --pace fast|newcomer  with --autoplay: how fast it plays (default fast; newcomer looks
                                  about 1.5 s before each decision and walks with held keys)
              --store standard|mall  which store to build: the game's (default) or the second store,
                                  the mall unit, alone (for a look at it; its saved keys are its own)

        Keys: WASD or arrows walk (or a gamepad's left stick or d-pad, or press and drag anywhere).
        Esc closes a panel, or opens the pause menu (sound, music, fullscreen, reset, quit); on a
        gamepad Start opens it, A chooses, B goes back. F11 or Alt+Enter toggles fullscreen.
        Space skips the guide's current step. Tab (a gamepad's Select) opens the store's numbers.
        With --debug-keys, C puts cash on the checkout.

        """;

    /// <summary>For a path option at <paramref name="i"/> whose next argument starts with '-': how to give such a name.</summary>
    private static string TakenForAnOption(IReadOnlyList<string> args, int i) =>
        i + 1 < args.Count && args[i + 1].Length > 1 && args[i + 1][0] == '-'
            ? $" ('{args[i + 1]}' looks like an option; write ./{args[i + 1]} for a name that starts with '-')"
            : "";

    /// <summary>
    /// Exactly one half of the result is non-null: the options on success, the message on failure.
    /// The first mistake ends the reading. An option given twice is no mistake, and the last one
    /// counts: --frames 5 --frames 9 gives 9.
    /// </summary>
    public static (Options? options, string? error) Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        // Mode keeps only the last of the two options, so these flags remember that each was seen;
        // the conflict check after the loop needs both.
        bool windowed = false, fullscreen = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // "--" ends the options; the game takes nothing after them.
            if (a == "--")
            {
                if (i + 1 < args.Count) return (null, $"unexpected argument '{args[i + 1]}' after '--' (the game takes only options)");
                break;
            }
            // "--option=value" is "--option value", with the value taken as written (even one that starts with '-').
            string? attached = null;
            // Only long options are split. For --size=800x600 the sign is at index 6, giving the
            // option --size and the value 800x600. The first sign counts, so a path may contain
            // more of them.
            int equals = a.StartsWith("--", StringComparison.Ordinal) ? a.IndexOf('=') : -1;
            // An index of 2 would mean an empty option name, as in --=x; that stays whole and ends
            // as an unknown option.
            bool joined = equals > 2;
            if (joined)
            {
                attached = a[(equals + 1)..];
                a = a[..equals];
            }
            // Clearing the attached value marks it as used, which the check at the end of the loop
            // body relies on. Without one, the next argument is taken and the index moves past it,
            // so it is not read again as an option. An argument such as --reset is left alone and
            // null returned, but -5 is taken, which is what lets --seed -5 work.
            string? Value()
            {
                if (attached != null)
                {
                    var given = attached;
                    attached = null;
                    return given;
                }
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2)) return null;
                return args[++i];
            }
            // A folder or file named like an option ("-h", "-x") is almost surely a forgotten value;
            // one that really starts with '-' can be given as ./-name (or as --option=-name).
            string? PathValue()
            {
                // Stricter than Value: a single dash is enough to refuse. The index stays put on
                // refusal, so the error message can still quote the refused argument. A lone "-"
                // passes as a name.
                if (attached == null && i + 1 < args.Count && args[i + 1].Length > 1 && args[i + 1][0] == '-') return null;
                return Value();
            }
            switch (a)
            {
                case "-h" or "--help": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--reset": o = o with { Reset = true }; break;
                case "--windowed": windowed = true; o = o with { Mode = WindowMode.Windowed, ModeGiven = true }; break;
                case "--fullscreen": fullscreen = true; o = o with { Mode = WindowMode.Fullscreen, ModeGiven = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--no-focus-pause": o = o with { PauseOnFocusLoss = false }; break;
                case "--quiet": o = o with { Quiet = true }; break;
                case "--verbose": o = o with { Verbose = true }; break;
                case "--show-scene": o = o with { ShowScene = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--check-save": o = o with { CheckSave = true }; break;
                case "--debug-keys": o = o with { DebugKeys = true }; break;
                case "--data-dir":
                    {
                        var v = PathValue();
                        if (string.IsNullOrWhiteSpace(v)) return (null, $"--data-dir needs a folder{(joined ? "" : TakenForAnOption(args, i))}");
                        // Made absolute at once, so a relative folder means the one seen from the
                        // directory current during parsing, even if that changes later.
                        o = o with { DataDir = Path.GetFullPath(v) };
                        break;
                    }
                case "--screenshot":
                    {
                        var v = PathValue();
                        if (string.IsNullOrWhiteSpace(v)) return (null, $"--screenshot needs a file name{(joined ? "" : TakenForAnOption(args, i))}");
                        // The ending is compared without regard to case, so shot.PNG passes and
                        // shot.jpg is refused.
                        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return (null, $"--screenshot writes a PNG: '{v}' should end in .png");
                        o = o with { Screenshot = Path.GetFullPath(v) };
                        break;
                    }
                case "--frames":
                    {
                        // A missing value reaches TryParse as null and fails like any bad number.
                        // NumberStyles.None takes digits only, so "+5", " 5" and "1,000" are
                        // refused, as is a number too large for an int.
                        if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                            return (null, "--frames needs a whole number of at least 1");
                        o = o with { Frames = n };
                        break;
                    }
                case "--seconds":
                    {
                        // The limits are written as negated comparisons because every comparison
                        // with NaN is false: s <= 0f would let NaN through, while !(s > 0f)
                        // refuses it. Infinity fails the upper limit. Forms such as 0.5 and 1e3
                        // are accepted, with a point as the decimal sign whatever the system's
                        // language.
                        if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s > 0f) || !(s <= Options.MaxSeconds))
                            return (null, $"--seconds needs a number of seconds above 0 and at most {Options.MaxSeconds.ToString("0", CultureInfo.InvariantCulture)}");
                        o = o with { Seconds = s };
                        break;
                    }
                case "--seed":
                    {
                        if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                            return (null, "--seed needs a whole number");
                        o = o with { Seed = seed };
                        break;
                    }
                case "--size":
                    {
                        var v = Value();
                        // Either case of x separates the numbers. A missing value leaves parts
                        // null, and 1280x720x2 gives three pieces; the pattern below refuses both
                        // before an index is used.
                        var parts = v?.Split('x', 'X');
                        if (parts is not { Length: 2 } ||
                            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
                            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) ||
                            w < 320 || h < 240 || w > 16384 || h > 16384)
                            return (null, "--size needs WIDTHxHEIGHT, at least 320x240 (for example 1280x720)");
                        o = o with { Width = w, Height = h, SizeGiven = true };
                        break;
                    }
                case "--pace":
                    {
                        var pace = AutopilotPace.Named(Value());
                        // The names in the message come from the list of paces itself, so a new
                        // pace there appears here; the usage text has to be edited separately.
                        if (pace == null) return (null, $"--pace needs {string.Join(" or ", AutopilotPace.All.Select(p => p.Name))}");
                        o = o with { Pace = pace };
                        break;
                    }
                case "--store":
                    {
                        // Matching is exact and case-sensitive, and a missing value falls into the
                        // same null arm as an unknown name.
                        var store = Value() switch { "standard" => StoreDefinition.Standard, "mall" => StoreDefinition.Mall, _ => null };
                        if (store == null) return (null, "--store needs standard or mall");
                        o = o with { Store = store };
                        break;
                    }
                case "--msaa":
                    {
                        var v = Value();
                        MsaaChoice? m = v switch { "auto" => MsaaChoice.Auto, "on" => MsaaChoice.On, "off" => MsaaChoice.Off, _ => null };
                        if (m == null) return (null, "--msaa needs auto, on or off");
                        o = o with { Msaa = m.Value };
                        break;
                    }
                // Bare words land here too, as do --Help (case matters) and -h=1 (short options
                // are not split).
                default:
                    return (null, $"unknown option '{a}' (try --help)");
            }
            // An attached value still here was never asked for by the option's case, as with
            // --reset=yes. Without this check it would be dropped silently. A new option that
            // takes a value must read it through Value or PathValue, or its joined form fails
            // here.
            if (attached != null) return (null, $"{a} takes no value (given '{a}={attached}')");
        }
        // Help and version skip the combination rules below, so --help --quiet --verbose still
        // succeeds. They do not excuse a mistake found in the loop: --help --bogus is an error.
        if (o.Help || o.Version) return (o, null);
        if (windowed && fullscreen) return (null, "--windowed and --fullscreen cannot both be given");
        if (o.Quiet && o.Verbose) return (null, "--quiet and --verbose cannot both be given");
        if (o.Pace != null && !o.Autoplay) return (null, "--pace only goes with --autoplay");
        if (o.Headless && o.Seconds == null) return (null, "--headless needs --seconds S (how much game time to run)");
        if (o.Seconds != null && !o.Headless) return (null, "--seconds only goes with --headless");
        // Tests the fullscreen flag, not a given mode, so --windowed is accepted with --headless.
        if (o.Headless && (o.Screenshot != null || o.Frames != null || fullscreen))
            return (null, "--headless draws nothing: it does not take --screenshot, --frames or --fullscreen");
        return (o, null);
    }
}
