/*
 * Turns the argument array into one options object for the launch. Parse starts from the field
 * defaults and walks the arguments once from left to right, with local helpers that pull an
 * option's value out of the same array. The first bad option ends the walk with a message and no
 * object, so a caller gets either the options or an error. Rules that involve two options wait
 * until the walk is over, which keeps the order of options free. Paths are checked only for being
 * non-blank; whether they can be used shows when they are opened.
 */
using System.Globalization;

namespace GlimmerVigil.Desktop;

/// <summary>The executable's options. Unknown or malformed options are refused with the usage text.</summary>
public sealed class CommandLine
{
    public bool Headless;
    /// <summary>
    /// Null means no limit, so the window runs until it is closed or the game quits.
    /// </summary>
    public int? Frames;
    public string? Screenshot;
    public int? Seed;
    public int Scene;
    /// <summary>
    /// Tells an explicit `--scene 0` from the default 0, which Scene alone cannot show. `--map 3`
    /// ends with Scene 2, while `--scene 0 --map 3` keeps Scene 0.
    /// </summary>
    public bool SceneGiven;
    /// <summary>
    /// Null means no map was asked for; 0 is a real request and also moves the start to the run's
    /// scene.
    /// </summary>
    public int? Map;
    public bool Autoplay;
    /// <summary>Whether the bot takes the revives it is offered.</summary>
    public bool AutoplayRevive = true;
    /// <summary>How the bot plays: "careful" or "collector".</summary>
    public string AutoplayStyle = "careful";
    /// <summary>
    /// Null selects the standard folder; DataFolder.Open settles and checks either choice.
    /// </summary>
    public string? DataDir;
    public string? Stats;
    public bool Dev;
    public bool Help;
    /// <summary>A script of timed input events for driving the window without a person (see README).</summary>
    public string? InputScript;
    /// <summary>Nights the bot plays in one process, going home after each result (1: one run, as before).</summary>
    public int Nights = 1;
    /// <summary>
    /// `--nights 1` leaves Nights at its default, so this flag is what lets Parse refuse it without
    /// `--autoplay`.
    /// </summary>
    public bool NightsGiven;
    /// <summary>The window's size for this launch, in place of the stored one.</summary>
    public (int width, int height)? WindowSize;
    /// <summary>Where the run journal is written as JSON lines (sounds, screens, records, analytics, advertisements).</summary>
    public string? Journal;
    /// <summary>Developer's crowd: keep at least this many creeps on the field of a run.</summary>
    public int? Crowd;
    /// <summary>A replay file to play back (its run's map, seed, saves and input).</summary>
    public string? Replay;

    /// <summary>
    /// Kept by hand: Parse does not read this text, so a new option or a changed range has to be
    /// edited in both places.
    /// </summary>
    public const string Usage = """
        Usage: GlimmerVigil.Desktop [options]
          --headless          run without a window or sound, as fast as the CPU allows
          --frames N          quit after N frames
          --screenshot PATH   save the last frame as a PNG (window only)
          --seed N            seed of the shared random source
          --scene N           start in the scene with build index N
          --map N             play map N (starts a run unless --scene says otherwise)
          --autoplay          let the bot play
          --autoplay-revive yes|no  whether the bot takes revives (default yes)
          --autoplay-style careful|collector  how the bot plays (default careful)
          --data-dir PATH     keep saves and logs in PATH
          --stats PATH        write a JSON summary of the run to PATH
          --input-script PATH feed scripted input (window and headless)
          --nights N          with --autoplay: play N runs in one process, going home after each
          --window-size WxH   open the window at W x H pixels for this launch (not stored)
          --journal PATH      write what was heard, shown, stored and reported as JSON lines
          --replay FILE       play a recorded run again (window or headless); exit 9 when it diverges
          --dev               developer setting: cheats and overlays
          --crowd N           developer crowd: keep N creeps on the field, the character unhurt
          --help              show this text
        """;

    /// <summary>Parses the arguments, or returns an error message.</summary>
    public static (CommandLine? line, string? error) Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value is not read again as an option. Returns
            // null without moving at the end of the array. Whatever comes next is taken as the
            // value: `--stats --dev` stores "--dev" as the path and leaves Dev off.
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            // True only for a whole number within min and max, both included. A missing value,
            // stray text, a number too big for int and one out of range all give false: `--frames
            // 0` parses but falls below the minimum of 1.
            bool Int(out int v, int min, int max)
            {
                var s = Next();
                // With no value the && chain stops before TryParse, so the out parameter has to be
                // set here.
                v = 0;
                return s is not null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--autoplay": c.Autoplay = true; break;
                case "--dev": c.Dev = true; break;
                // Only sets the flag and parsing goes on, so a bad option after `--help` still
                // returns its error.
                case "--help": case "-h": c.Help = true; break;
                case "--frames":
                    if (!Int(out int f, 1, int.MaxValue)) return (null, "--frames needs a whole number of at least 1.");
                    c.Frames = f; break;
                case "--seed":
                    if (!Int(out int s, int.MinValue, int.MaxValue)) return (null, "--seed needs a whole number.");
                    c.Seed = s; break;
                case "--scene":
                    if (!Int(out int sc, 0, 1000)) return (null, "--scene needs a build index (0 or more).");
                    c.Scene = sc; c.SceneGiven = true; break;
                case "--crowd":
                    if (!Int(out int cr, 1, 50000)) return (null, "--crowd needs a number of creeps from 1 to 50000.");
                    c.Crowd = cr; break;
                case "--map":
                    if (!Int(out int m, int.MinValue, int.MaxValue)) return (null, "--map needs a whole number.");
                    c.Map = m; break;
                case "--nights":
                    if (!Int(out int nights, 1, 100_000)) return (null, "--nights needs a whole number from 1 to 100000.");
                    c.Nights = nights; c.NightsGiven = true; break;
                case "--autoplay-revive":
                    // The match is exact and case-sensitive; "Yes" or a missing value ends in the
                    // error branch.
                    var yn = Next();
                    if (yn == "yes") c.AutoplayRevive = true;
                    else if (yn == "no") c.AutoplayRevive = false;
                    else return (null, "--autoplay-revive needs yes or no.");
                    break;
                case "--autoplay-style":
                    var style = Next();
                    if (style is "careful" or "collector") c.AutoplayStyle = style;
                    else return (null, "--autoplay-style needs careful or collector.");
                    break;
                case "--screenshot":
                    // The field is set before the check, which is fine because an error return
                    // drops the whole object.
                    c.Screenshot = Next(); if (string.IsNullOrWhiteSpace(c.Screenshot)) return (null, "--screenshot needs a file path.");
                    break;
                case "--data-dir":
                    c.DataDir = Next(); if (string.IsNullOrWhiteSpace(c.DataDir)) return (null, "--data-dir needs a folder path.");
                    break;
                case "--stats":
                    c.Stats = Next(); if (string.IsNullOrWhiteSpace(c.Stats)) return (null, "--stats needs a file path.");
                    break;
                case "--input-script":
                    c.InputScript = Next(); if (string.IsNullOrWhiteSpace(c.InputScript)) return (null, "--input-script needs a file path.");
                    break;
                case "--window-size":
                    // "1280x720" splits into "1280" and "720". A missing value (null), "1280"
                    // alone or "1x2x3" fails the two-part pattern, and NumberStyles.None then
                    // refuses signs and spaces, as in "-5x720".
                    var ws = Next()?.Split('x', 'X');
                    if (ws is not { Length: 2 }
                        || !int.TryParse(ws[0], NumberStyles.None, CultureInfo.InvariantCulture, out int ww)
                        || !int.TryParse(ws[1], NumberStyles.None, CultureInfo.InvariantCulture, out int wh)
                        || ww < Persistence.DisplaySettings.MinSide || wh < Persistence.DisplaySettings.MinSide
                        || ww > Persistence.DisplaySettings.MaxSide || wh > Persistence.DisplaySettings.MaxSide)
                        return (null, $"--window-size needs WIDTHxHEIGHT, each {Persistence.DisplaySettings.MinSide} to {Persistence.DisplaySettings.MaxSide} pixels (for example 1280x720).");
                    c.WindowSize = (ww, wh); break;
                case "--replay":
                    c.Replay = Next(); if (string.IsNullOrWhiteSpace(c.Replay)) return (null, "--replay needs a replay file.");
                    break;
                case "--journal":
                    c.Journal = Next(); if (string.IsNullOrWhiteSpace(c.Journal)) return (null, "--journal needs a file path.");
                    break;
                default:
                    // Names are case-sensitive and there are no positional arguments, so a bare
                    // word or "--Dev" lands here too.
                    return (null, $"Unknown option '{a}'.");
            }
        }
        // Checked after the loop so that `--nights 3 --autoplay` and `--autoplay --nights 3` are
        // both accepted.
        if (c.NightsGiven && !c.Autoplay) return (null, "--nights needs --autoplay: the bot is the one who goes home and starts the next night.");
        // Asking for a map means asking to play it.
        if (c.Map is not null && !c.SceneGiven) c.Scene = 2;
        return (c, null);
    }
}
