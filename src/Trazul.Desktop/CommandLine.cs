using System.Globalization;

namespace Trazul.Desktop;

/// <summary>Parses the desktop program's arguments. Flags take their value as the next argument or after '='.</summary>
internal static class CommandLine
{
    public const string Usage = """
        Usage: Trazul.Desktop [options]

        Options:
          --help               Show this help and exit.
          --headless           Run without a window (fixed frame time of 1/60 s).
          --frames N           Run N frames (N >= 1), then quit with exit code 0.
          --screenshot PATH    Write the last frame as a PNG file before quitting (needs a window).
          --scene NAME         Start in the named scene (default: the sample scene).
          --data-dir DIR       Keep saved data and the log file in DIR.
          --seed N             Seed the engine's random numbers with the integer N.
          --fps N              Target frame rate (1..1000, default 60).
          --quality NAME       Start at the named quality level (Low, Medium, High).
          --stats              Print the average frame rate when the run ends.
          --stress N           Add N extra cube renderers to the sample scene (0..100000), for measuring.
          --input FILE         Replay the timed keys, stick and pointer of a script (see the README).
        """;

    /// <summary>The options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            // An empty or blank value (`--data-dir ""`, an unset shell variable) is a missing value, not a default.
            string? Value()
            {
                if (inline is not null) return string.IsNullOrWhiteSpace(inline) ? null : inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    string next = args[++i];
                    return string.IsNullOrWhiteSpace(next) ? null : next;
                }
                return null;
            }

            switch (name)
            {
                case "--help" or "-h" or "-?":
                    if (inline is not null) return Fail($"{name} takes no value", out error);
                    o = o with { Help = true };
                    break;
                case "--headless":
                    if (inline is not null) return Fail($"{name} takes no value", out error);
                    o = o with { Headless = true };
                    break;
                case "--stats":
                    if (inline is not null) return Fail($"{name} takes no value", out error);
                    o = o with { Stats = true };
                    break;
                case "--frames":
                    if (!TryInt(Value(), 1, int.MaxValue, out int frames)) return Fail("--frames needs a whole number of at least 1", out error);
                    o = o with { Frames = frames };
                    break;
                case "--fps":
                    if (!TryInt(Value(), 1, 1000, out int fps)) return Fail("--fps needs a whole number from 1 to 1000", out error);
                    o = o with { Fps = fps };
                    break;
                case "--seed":
                    if (!TryInt(Value(), int.MinValue, int.MaxValue, out int seed)) return Fail("--seed needs a whole number", out error);
                    o = o with { Seed = seed };
                    break;
                case "--stress":
                    if (!TryInt(Value(), 0, 100_000, out int stress)) return Fail("--stress needs a whole number from 0 to 100000", out error);
                    o = o with { Stress = stress };
                    break;
                case "--screenshot":
                    if (Value() is not { } shot) return Fail("--screenshot needs a file path", out error);
                    o = o with { ScreenshotPath = shot };
                    break;
                case "--quality":
                    if (Value() is not { } quality) return Fail("--quality needs a level name", out error);
                    o = o with { Quality = quality };
                    break;
                case "--scene":
                    if (Value() is not { } scene) return Fail("--scene needs a scene name", out error);
                    o = o with { Scene = scene };
                    break;
                case "--data-dir":
                    if (Value() is not { } dir) return Fail("--data-dir needs a folder", out error);
                    o = o with { DataDir = dir };
                    break;
                case "--input":
                    if (Value() is not { } input) return Fail("--input needs a script file", out error);
                    o = o with { InputPath = input };
                    break;
                default:
                    return Fail($"Unknown argument: {arg}", out error);
            }
        }
        if (o.Headless && o.ScreenshotPath is not null && !o.Help) return Fail("--screenshot needs a window; it cannot be combined with --headless", out error);
        return o;
    }

    static bool TryInt(string? s, int min, int max, out int value)
        => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    static DesktopOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
