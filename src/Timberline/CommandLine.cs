// The executable's command line: every option, its value and a clear message for anything malformed.
using System.Globalization;
using Timberline.Engine.Hosting;
using Timberline.Game.Autoplay;

namespace Timberline.App;

/// <summary>What the command line asked for.</summary>
internal sealed record ParsedCommandLine(HostOptions Options, bool ShowHelp, string? Error)
{
    /// <summary>True when the command line asked for the version only.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>True for --first-frame: print "first frame" once the first frame is shown, and stop (launch timing).</summary>
    public bool FirstFrameOnly { get; init; }

    /// <summary>The levels --autoplay asked for, or null when the game is played by hand.</summary>
    public IReadOnlyList<AutoPlayerLevel>? AutoPlay { get; init; }

    /// <summary>The level --level opens straight from launch, or null.</summary>
    public AutoPlayerLevel? Level { get; init; }

    /// <summary>The file --trace writes the game's trace to, or null.</summary>
    public string? TracePath { get; init; }

    /// <summary>The recording --replay plays, or null.</summary>
    public string? ReplayPath { get; init; }
}

/// <summary>Parses the executable's options.</summary>
internal static class CommandLine
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes, so the printed text starts flush
    /// left at "Usage:". Nothing ties it to the switch in Parse: an option added, renamed or given
    /// another limit there has to be changed here by hand.
    /// </summary>
    public const string Usage = """
        Usage: timberline [options]

          --data-dir PATH     keep saves, settings and the log in PATH (default: $XDG_DATA_HOME/timberline,
                              else ~/.local/share/timberline)
          --size WxH          window size in pixels (default: the size the window had last time, at first
                              two thirds of the monitor)
          --fullscreen        start in full screen
          --no-audio          run without sound
          --no-ads            never show adverts
          --seed N            seed of the random source (a whole number), for a repeatable run
          --headless          no window: run the same game loop on the null backend
          --frames N          stop after N frames
          --seconds S         stop after S seconds of game (a plain --headless run keeps to the wall clock)
          --screenshot FILE   save the last frame as a PNG file
          --version           print the version and stop
          --autoplay WHICH    play by itself and print one line per level, then stop: 'all' plays every
                              level of every mode on both grounds, GROUND:MODE:LEVEL one (numbers from 1)
          --level G:M:L       open that level's loading screen at launch (ground, mode and level, numbers from
                              1); a level not open to the player yet is refused
          --trace FILE        write the game's events to FILE, one JSON object a line (see docs/TRACE.md)
          --replay FILE       play a hunt's recording (from the data folder's replays/) again, frame for frame,
                              in a window or with --headless; the player's own saves are not touched
          --first-frame       print "first frame" when the first frame is shown, and stop (for timing the launch)
          --help              show this text
        """;

    /// <summary>
    /// <paramref name="text"/> with every character that could hide or rearrange what a terminal shows escaped as
    /// <c>\uXXXX</c>: control characters (a carriage return, an escape sequence) and the invisible marks that turn
    /// the direction of text (overrides, embeddings, isolates). An option echoed in an error is then seen as typed.
    /// </summary>
    public static string Printable(string text)
    {
        // Ordinary text comes back as the same string, so the builder below is used only when
        // something needs escaping.
        if (!text.Any(Hidden)) return text;
        var b = new System.Text.StringBuilder(text.Length + 16);
        foreach (char c in text)
        {
            if (Hidden(c)) b.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else b.Append(c);
        }
        return b.ToString();
    }

    /// <summary>
    /// IsControl covers U+0000 to U+001F and U+007F to U+009F. The direction marks are format
    /// characters, for which it returns false, so they have to be listed one by one.
    /// </summary>
    private static bool Hidden(char c) => char.IsControl(c)
        || c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    /// <summary>
    /// Walks the arguments once, left to right, and stops at the first malformed one. An option
    /// given twice keeps its last value. Rules about combinations wait until the loop is over, so
    /// the order of options does not matter to them. When Error is set, Options may be only partly
    /// filled, so callers must look at Error before using them.
    /// </summary>
    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        bool sized = false, firstFrame = false;
        List<AutoPlayerLevel>? autoplay = null;
        AutoPlayerLevel? level = null;
        string? trace = null, replay = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            // Only the first equals sign splits, so a value may hold more of them: --trace=a=b
            // gives the option --trace and the value a=b. An argument without the leading dashes
            // is never split.
            int eq = a.IndexOf('=', StringComparison.Ordinal);
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }

            // Gives the option's value, or null when there is none. It moves the loop's own index
            // on when it takes the next argument, so call it at most once per option; a second
            // call could swallow another argument.
            string? Value(string what)
            {
                if (inline != null) return inline;
                // A following argument that starts with two dashes counts as the next option, so
                // "--seed --headless" leaves --seed without a value. A value that does start that
                // way can still be given after an equals sign. One dash is let through: "--seed
                // -5" reaches the number check and is refused there.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            string? error = null;
            // Without this check --fullscreen=no would drop its value and turn full screen on.
            if (inline != null && a is "--help" or "--version" or "--first-frame" or "--fullscreen" or "--no-audio" or "--no-ads" or "--headless")
                return new ParsedCommandLine(o, false, Printable($"{a} takes no value (got '{args[i]}')"));
            switch (a)
            {
                // Help and version return at once, so later arguments are not looked at, while an
                // error in an earlier one has already been returned.
                case "--help" or "-h":
                    return new ParsedCommandLine(o, true, null);
                case "--version":
                    return new ParsedCommandLine(o, false, null) { ShowVersion = true };
                case "--first-frame": firstFrame = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--no-audio": o.NoAudio = true; break;
                case "--no-ads": o.NoAds = true; break;
                case "--headless": o.Headless = true; break;
                case "--data-dir":
                    {
                        var v = Value("a folder");
                        // GetFullPath throws on an empty path, which --data-dir= would hand it, so
                        // blank values are refused first. The path is made absolute against the
                        // folder the program was started in.
                        if (string.IsNullOrWhiteSpace(v)) error = "--data-dir expects a folder path";
                        else o.DataDir = Path.GetFullPath(v);
                        break;
                    }
                case "--size":
                    {
                        var v = Value("a size");
                        var parts = v?.Split('x', 'X');
                        // A missing value leaves parts null, which fails the pattern just as one
                        // or three pieces do. NumberStyles.None takes digits only, so signs and
                        // spaces are refused. Both limits are inclusive: 320x240 and 16384x16384
                        // pass, 319x240 does not.
                        if (parts is not { Length: 2 }
                            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                            || w < 320 || h < 240 || w > 16384 || h > 16384)
                            error = $"--size expects WIDTHxHEIGHT of at least 320x240, such as 1280x720 (got '{v}')";
                        else { o.Width = w; o.Height = h; sized = true; }
                        break;
                    }
                case "--seed":
                    {
                        var v = Value("a number");
                        // A missing value, a sign or a number beyond the range of ulong makes
                        // TryParse return false, so each ends in this message.
                        if (!ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                            error = $"--seed expects a whole number of zero or more (got '{v}')";
                        else o.Seed = seed;
                        break;
                    }
                case "--frames":
                    {
                        var v = Value("a number");
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                            error = $"--frames expects a whole number of at least 1 (got '{v}')";
                        else o.Frames = n;
                        break;
                    }
                case "--seconds":
                    {
                        var v = Value("a number");
                        // Written as !(s > 0f) so that NaN, which parses as a float and fails
                        // every comparison, is refused with zero and negatives. Too large a
                        // number, such as 1e99, parses as infinity and needs its own test.
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s > 0f) || float.IsInfinity(s))
                            error = $"--seconds expects a positive number (got '{v}')";
                        else o.Seconds = s;
                        break;
                    }
                case "--autoplay":
                    {
                        var v = Value("levels");
                        if (!AutoPlayerLevel.TryParse(v, out var levels, out var why)) error = why;
                        else autoplay = levels;
                        break;
                    }
                case "--level":
                    {
                        var v = Value("a level");
                        // TryParse also serves --autoplay, where "all" stands for many levels;
                        // here one level is wanted, so that word is refused before parsing, in any
                        // letter case.
                        if (v == null || string.Equals(v, "all", StringComparison.OrdinalIgnoreCase)
                            || !AutoPlayerLevel.TryParse(v, out var one, out _))
                            error = $"--level expects GROUND:MODE:LEVEL, numbers from 1, such as 1:1:1 (got '{v}')";
                        else level = one[0];
                        break;
                    }
                case "--trace":
                    {
                        var v = Value("a file");
                        if (string.IsNullOrWhiteSpace(v)) error = "--trace expects a file path";
                        else trace = Path.GetFullPath(v);
                        break;
                    }
                case "--replay":
                    {
                        var v = Value("a file");
                        if (string.IsNullOrWhiteSpace(v)) error = "--replay expects a recording's file path";
                        else replay = Path.GetFullPath(v);
                        break;
                    }
                case "--screenshot":
                    {
                        var v = Value("a file");
                        if (string.IsNullOrWhiteSpace(v)) error = "--screenshot expects a file path";
                        else o.Screenshot = Path.GetFullPath(v);
                        break;
                    }
                // Bare words end here too, as there are no positional arguments. The message
                // quotes args[i] because a has lost any "=value" part.
                default:
                    error = $"unknown option '{args[i]}' (see --help)";
                    break;
            }
            // Every message built in the switch passes through Printable here, so a new case can
            // quote its value raw.
            if (error != null) return new ParsedCommandLine(o, false, Printable(error));
        }
        // Only an explicit --size turns this off, wherever it stood among the arguments.
        o.RememberPlacement = !sized;
        if (level != null && autoplay != null)
            return new ParsedCommandLine(o, false, "--level and --autoplay cannot be used together (--autoplay walks the menus itself)");
        // A recording carries its own level or autoplay list. Seed, size and run limits are not
        // refused beside --replay, because Replays.Run overwrites or clears them; --trace is
        // passed on and works with it.
        if (replay != null && (level != null || autoplay != null))
            return new ParsedCommandLine(o, false, "--replay plays what the recording holds; it takes no --level or --autoplay");
        return new ParsedCommandLine(o, false, null) { FirstFrameOnly = firstFrame, AutoPlay = autoplay, Level = level, TracePath = trace, ReplayPath = replay };
    }
}
