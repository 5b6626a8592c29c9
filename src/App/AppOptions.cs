/*
 * Turns the argument list into one immutable record that the rest of the program reads. Parse
 * starts from the defaults and replaces the record once per option, handing numbers and sizes to
 * small parsers that throw ArgumentException on bad text. Paths are only stored here; whether they
 * can be used is checked by the caller. A property left null means that its option was not given.
 */
using System.Globalization;

namespace Knockabout.App;

/// <summary>The command line of the game. Unknown options and bad values are refused with a message.</summary>
public sealed record AppOptions
{
    /// <summary>
    /// Printed for --help and after a refused command line. The option names and defaults in it are
    /// plain text, so keep them in step with the switch in Parse and the property initialisers.
    /// </summary>
    public const string Usage = """
        Usage: Knockabout [options]
          --frames N            quit after N frames
          --screenshot PATH     save the last frame as a PNG before quitting (needs a window)
          --seed N              seed of the random source (default 1)
          --script PATH         replay scripted input from PATH (see docs/scripted-input.md)
          --headless            run the frame loop without a window (implies a fixed 1/60 s frame)
          --dump PATH           at exit, write a JSON snapshot of the scene (see docs/scene-snapshot.md)
          --monkey SEED         play at random with every control (seeded); ends with the soak line
                                soak frames=N exceptions=E nan=K max_objects=M max_heap_mb=H first_minute_heap_mb=F out_of_bounds=B stale_sleep=S
                                and exits with 1 when E, K, B or S is above 0, or, past 36000 frames,
                                when the heap after the first minute (3600 frames) tops 2 x F
          --hash                at exit, print state_hash=HEX frame=N (the replay hash of the scene)
          --mouse-controller    use the simple mouse camera controller instead of the touch controller
          --log PATH            write the debug log to PATH (by default it is kept in memory only)
          --window WxH          open the window at W by H pixels (default 1280x720, at least 800x450)
          --audio-wav PATH      write everything the mixer plays to a WAV file (44.1 kHz, 16-bit stereo)
          --help                show this text
        """;

    /// <summary>
    /// Null and 0 differ: without a count a headless run makes its default number of frames and a
    /// window stays open until closed, while 0 makes a headless run step no frame at all.
    /// </summary>
    public long? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public int Seed { get; init; } = 1;

    public string? ScriptPath { get; init; }

    /// <summary>
    /// A headless run ignores ScreenshotPath with a warning and does not use WindowSize.
    /// </summary>
    public bool Headless { get; init; }

    public string? DumpPath { get; init; }

    public bool MouseController { get; init; }

    public string? LogPath { get; init; }

    /// <summary>The random player's seed; null: no random play.</summary>
    public int? MonkeySeed { get; init; }

    /// <summary>The window's size in pixels when it opens.</summary>
    public (int Width, int Height) WindowSize { get; init; } = (1280, 720);

    /// <summary>The smallest window the HUD is laid out for; the window cannot be made smaller.</summary>
    public static readonly (int Width, int Height) MinimumWindowSize = (800, 450);

    /// <summary>Print the replay hash line at exit.</summary>
    public bool Hash { get; init; }

    /// <summary>Where to record everything the mixer plays as a WAV file; null: no recording.</summary>
    public string? AudioWavPath { get; init; }

    /// <summary>
    /// Only recorded here, so parsing goes on and a bad argument after --help is still refused.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on a bad one.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Captures the loop's own i and moves it on, so the loop skips the value it consumed.
            // For "--seed 7 --hash", i goes from 0 to 1 here and the loop then continues at 2. It
            // must be called exactly once per option that takes a value.
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            // Each arm copies the record with one property changed, so a repeated option keeps its
            // last value. The first bad argument ends parsing.
            o = a switch
            {
                "--frames" => o with { Frames = ParseCount(a, Value()) },
                "--screenshot" => o with { ScreenshotPath = Value() },
                "--seed" => o with { Seed = ParseSeed(a, Value()) },
                "--script" => o with { ScriptPath = Value() },
                "--headless" => o with { Headless = true },
                "--dump" => o with { DumpPath = Value() },
                "--mouse-controller" => o with { MouseController = true },
                "--log" => o with { LogPath = Value() },
                "--window" => o with { WindowSize = ParseSize(a, Value()) },
                "--hash" => o with { Hash = true },
                "--monkey" => o with { MonkeySeed = ParseSeed(a, Value()) },
                "--audio-wav" => o with { AudioWavPath = Value() },
                "--help" or "-h" => o with { ShowHelp = true },
                _ => throw new ArgumentException($"unknown option {a}"),
            };
        }

        // Checked after the loop so that the two options clash in whichever order they come.
        if (o.MonkeySeed is not null && o.ScriptPath is not null)
        {
            throw new ArgumentException("--monkey and --script both give the input; use one");
        }

        return o;
    }

    /// <summary>
    /// Negative seeds are accepted; text that is no integer or lies outside the int range is
    /// refused.
    /// </summary>
    private static int ParseSeed(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)
            ? s
            : throw new ArgumentException($"{option} needs a whole number");

    private static (int, int) ParseSize(string option, string text)
    {
        var parts = text.Split('x', 'X');
        var (minW, minH) = MinimumWindowSize;
        // NumberStyles.None allows digits only, so signs and spaces fail. "1280x" splits into
        // "1280" and an empty part, which does not parse; "800x449" parses but is below the
        // minimum height. Both limits are inclusive, up to 16384 a side.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= minW && h >= minH && w <= 16384 && h <= 16384
            ? (w, h)
            : throw new ArgumentException($"{option} needs a size like 1280x720, at least {minW}x{minH}");
    }

    /// <summary>
    /// Zero is valid; a negative number or one too large for a long gets the same message as text
    /// that is no number.
    /// </summary>
    private static long ParseCount(string option, string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) && n >= 0
            ? n
            : throw new ArgumentException($"{option} needs a whole number of 0 or more");
}
