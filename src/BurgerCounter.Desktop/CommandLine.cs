/*
 * Turns the argument list into one object of plain fields and refuses a bad list with an
 * ArgumentException that names the offending option or value. Parse walks the arguments once from
 * left to right, storing each option as it is recognised, and checks combinations of options only
 * after the walk, so their order does not matter there. CheckAgainstContent is a separate later
 * step on the parsed object, for when the caller has the game's stage list. Nullable fields stay
 * null when their option is absent, which lets a caller tell "not given" from a chosen value such
 * as 0.
 */
using System.Globalization;

namespace BurgerCounter.Desktop;

/// <summary>The program's options.</summary>
public sealed class CommandLine
{
    public string? DataDir;
    public int? Frames;
    public string? Screenshot;
    public bool Headless;
    public string? Script;
    /// <summary>
    /// Four options write this: --scene, --gallery, --play and --replay. The last one given wins,
    /// but the fields set beside it stay: "--play 3 --gallery" leaves Scene at "Gallery" and
    /// PlayStage at 3.
    /// </summary>
    public string? Scene;
    public string? Language;
    public string? Patch;
    public int? PlayStage;
    public int? Seed;
    public string? Replay;
    public string? ServerUrl;
    public bool Help;
    public bool Version;
    public bool StartupTimes;
    public string? Icons;
    public bool Stats;
    public bool Json;
    /// <summary>
    /// Null means the option was not given, while 0 is an explicit request for no cap, so the two
    /// must not be merged.
    /// </summary>
    public int? Fps;
    /// <summary>
    /// Values of the options the caller allowed through extraOptions, keyed by the name as typed,
    /// dashes included. A repeated option keeps its last value.
    /// </summary>
    public readonly Dictionary<string, string> Extra = new();

    /// <summary>
    /// Nothing ties this text to the switch in Parse, so a new or changed option has to be edited
    /// in both places.
    /// </summary>
    public const string Usage = """
        Burger Counter — a time-management game at a burger counter.

        Usage: BurgerCounter [options]
               BurgerCounter admin <command> [...]   (operator commands, see README)

        Options:
          --data-dir DIR      keep saves, settings and logs in DIR (default: the user data folder)
          --frames N          quit after N frames
          --screenshot FILE   write a PNG of the last frame (needs a window)
          --headless          run without a window (with --script or --frames)
          --script FILE       play a script of steps and print one JSON line per step
          --play STAGE        sign in a local guest and play a stage (-100 and -200: the time-attack modes)
          --seed N            draw the plays' random guests and orders from this seed
          --replay FILE       play a recorded play back (a file of the data folder's replays/, or one saved
                              from a board); headless, print how it came out as one JSON line
          --gallery           open the UI gallery: every dialog, a long list, a grid and a pager
          --scene NAME        open a registered scene directly (development)
          --server URL        play against a standalone server (https://, or http:// on this machine; setting ServerUrl);
                              several hosts of one service separated by commas
          --language KR|EN    take this as the device language
          --patch KIND        the build kind: Internal (log console, guest delete), Beta (default) or Real (version check)
          --fps N             cap the window at N frames a second (default 60; 0: no cap)
          --stats             print frame figures as one JSON line at exit
          --json              keep standard output to JSON lines (script steps, --stats); logs go to standard error.
                              Scripted play does this by itself
          --icons DIR         draw the app icon into DIR as PNGs, an .ico and an .icns, and quit (packaging; needs a window)
          --startup-times     print the times from the process start to the first frame and to the lobby as one
                              JSON line, and quit in the lobby (release measurements; a returning player's folder)
          --version           print the version and quit
          --help              show this text
        """;

    /// <summary>Reads the arguments; throws ArgumentException with a readable message for bad ones.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args, IReadOnlyCollection<string>? extraOptions = null)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Moves the loop's own index past the value, so each case may call it only once per
            // option. Cases that need the text again for an error message keep it in a local
            // first.
            string Value()
            {
                // A next word with two leading dashes counts as another option, so "--data-dir
                // --headless" is refused instead of naming a folder "--headless". A single dash
                // passes, which "--play -100" depends on.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"{a} needs a value");
                // An empty value names nothing: "--data-dir ''" must not quietly mean the default folder.
                if (string.IsNullOrWhiteSpace(args[i + 1])) throw new ArgumentException($"{a} needs a value, not an empty text");
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir": c.DataDir = Value(); break;
                case "--frames":
                    var f = Value();
                    // TryParse also returns false on overflow, so 99999999999 gets the same
                    // message as "abc" or 0.
                    if (!int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1) throw new ArgumentException($"--frames needs a positive whole number, not '{f}'");
                    c.Frames = n;
                    break;
                case "--screenshot": c.Screenshot = Value(); break;
                case "--headless": c.Headless = true; break;
                case "--script": c.Script = Value(); break;
                case "--scene": c.Scene = Value(); break;
                case "--gallery": c.Scene = "Gallery"; break;
                case "--play":
                    var st = Value();
                    // Only the form is judged here: 0 and -5 are refused, but 9999 passes and is
                    // left to CheckAgainstContent.
                    if (!int.TryParse(st, NumberStyles.Integer, CultureInfo.InvariantCulture, out var stage) || (stage < 1 && stage != -100 && stage != -200))
                        throw new ArgumentException($"--play takes a stage number, -100 or -200, not '{st}'");
                    c.PlayStage = stage;
                    c.Scene = "DevPlay";
                    break;
                case "--seed":
                    var sd = Value();
                    if (!int.TryParse(sd, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) throw new ArgumentException($"--seed takes a whole number, not '{sd}'");
                    c.Seed = seed;
                    break;
                case "--replay":
                    c.Replay = Value();
                    c.Scene = "Replay";
                    break;
                case "--server": c.ServerUrl = Value(); break;
                case "--language":
                    // Upper-cased before the test, so "kr" is accepted and stored as "KR".
                    var l = Value().ToUpperInvariant();
                    if (l is not ("KR" or "EN")) throw new ArgumentException($"--language takes KR or EN, not '{l}'");
                    c.Language = l;
                    break;
                case "--patch":
                    var k = Value();
                    // Matching ignores case but the stored value has one fixed spelling: "REAL"
                    // becomes "Real".
                    c.Patch = k.ToLowerInvariant() switch
                    {
                        "internal" => "Internal",
                        "beta" => "Beta",
                        "real" => "Real",
                        _ => throw new ArgumentException($"--patch takes Internal, Beta or Real, not '{k}'"),
                    };
                    break;
                case "--stats": c.Stats = true; break;
                case "--json": c.Json = true; break;
                case "--fps":
                    var fp = Value();
                    // Unlike --frames, 0 is valid here; only negative numbers are refused.
                    if (!int.TryParse(fp, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fps) || fps < 0) throw new ArgumentException($"--fps needs a whole number of frames a second (0: no cap), not '{fp}'");
                    c.Fps = fps;
                    break;
                case "--help": case "-h": c.Help = true; break;
                case "--version": c.Version = true; break;
                case "--startup-times": c.StartupTimes = true; break;
                case "--icons": c.Icons = Value(); break;
                default:
                    // Reached only by names no case above matched, so an extra option cannot
                    // replace a built-in one. It must be followed by a value; a bare flag is
                    // refused.
                    if (extraOptions != null && extraOptions.Contains(a)) { c.Extra[a] = Value(); break; }
                    throw new ArgumentException($"unknown option '{a}' (see --help)");
            }
        }
        if (c.Script != null && !File.Exists(c.Script)) throw new ArgumentException($"script file '{c.Script}' does not exist");
        if (c.Headless && c.Screenshot != null) throw new ArgumentException("--screenshot needs a window; leave out --headless");
        if (c.StartupTimes && (c.Headless || c.Script != null)) throw new ArgumentException("--startup-times measures the window's start; leave out --headless and --script");
        return c;
    }

    /// <summary>Checks the values that only the game's content can judge: a stage to play must be one of its stages.</summary>
    public void CheckAgainstContent(IReadOnlyCollection<int> stages)
    {
        // Without --play the pattern does not match and nothing is checked. The modes -100 and
        // -200 must be in the list too.
        if (PlayStage is int stage && !stages.Contains(stage))
        {
            // Negative modes are left out so the range describes numbered stages: with -200, -100,
            // 1, 2 and 3 the message says "1 to 3". The count test matters because Min and Max
            // throw on an empty list.
            var map = stages.Where(s => s > 0).ToList();
            var range = map.Count > 0 ? $"{map.Min()} to {map.Max()}" : "none";
            throw new ArgumentException($"--play {stage}: there is no such stage (stages {range}, -100 and -200)");
        }
    }
}
