using System.Globalization;

namespace Trazul.Desktop;

/// <summary>Parses the desktop program's arguments. Flags take their value as the next argument or after '='.</summary>
internal static class CommandLine
{
    /// <summary>The usage text of <c>--help</c>; the scene list is the program's registered scenes.</summary>
    public static string Usage => $"""
        Usage: Trazul.Desktop [options]

        Options:
          --help               Show this help and exit.
          --headless           Run without a window (fixed frame time of 1/60 s).
          --frames N           Run N frames (1..{int.MaxValue}), then quit with exit code 0.
          --screenshot PATH    Write the last frame to the PNG file PATH (ending in .png) before quitting (needs a window).
          --scene NAME         Start in the named scene: {string.Join(", ", Program.SceneNames)} (default {Program.DefaultScene}).
          --data-dir DIR       Keep saved data and the log file in DIR.
          --seed N             Seed the engine's random numbers with the integer N ({int.MinValue}..{int.MaxValue}).
          --fps N              Target frame rate (1..1000, default 60).
          --quality NAME       Start at the named quality level (Low, Medium, High).
          --stats              Print the average frame rate when the run ends.
          --stress N           Add N extra cube renderers to the sample scene (0..100000), for measuring.
          --input FILE         Replay the timed keys, stick and pointer of a script (see the README).
          --no-flyover         Start a first game without its camera flyover (the player can move at once).
          --verbose            Show every log message on the console, not only warnings and errors
                               (the log file trazul.log in the data folder always has every message).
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
                case "--verbose":
                    if (inline is not null) return Fail($"{name} takes no value", out error);
                    o = o with { Verbose = true };
                    break;
                case "--no-flyover":
                    if (inline is not null) return Fail($"{name} takes no value", out error);
                    o = o with { NoFlyover = true };
                    break;
                case "--frames":
                    if (ReadInt(name, Value(), 1, int.MaxValue, out int frames) is { } badFrames) return Fail(badFrames, out error);
                    o = o with { Frames = frames };
                    break;
                case "--fps":
                    if (ReadInt(name, Value(), 1, 1000, out int fps) is { } badFps) return Fail(badFps, out error);
                    o = o with { Fps = fps };
                    break;
                case "--seed":
                    if (ReadInt(name, Value(), int.MinValue, int.MaxValue, out int seed) is { } badSeed) return Fail(badSeed, out error);
                    o = o with { Seed = seed };
                    break;
                case "--stress":
                    if (ReadInt(name, Value(), 0, 100_000, out int stress) is { } badStress) return Fail(badStress, out error);
                    o = o with { Stress = stress };
                    break;
                case "--screenshot":
                    if (Value() is not { } shot) return Fail("--screenshot needs a file path", out error);
                    // The window library picks the format from the name: anything but .png would not be a PNG.
                    if (!string.Equals(Path.GetExtension(shot), ".png", StringComparison.OrdinalIgnoreCase))
                        return Fail($"--screenshot writes a PNG file: \"{shot}\" must end in .png", out error);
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

    // Null when s is a whole number within min..max; else what is wrong: a number outside the range names the range.
    // Read by hand, digit by digit: the runtime's big-number and culture code took 6-10 ms of a start's first
    // milliseconds, before the window opens.
    static string? ReadInt(string name, string? s, int min, int max, out int value)
    {
        value = 0;
        switch (WholeNumber(s, out long number))
        {
            case null:
                return $"{name} needs a whole number {Range(min, max)}";
            case false:
                return $"{name} {s} is out of range: it must be {Range(min, max)}";
        }
        if (number < min || number > max) return $"{name} {s} is out of range: it must be {Range(min, max)}";
        value = (int)number;
        return null;
    }

    static string Range(int min, int max) => $"from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";

    // A whole number is an optional sign and one or more digits 0-9, nothing else. True with its value; false for one
    // too long to hold (it is still a whole number, only out of any range); null for anything else.
    static bool? WholeNumber(string? s, out long number)
    {
        number = 0;
        if (string.IsNullOrEmpty(s)) return null;
        int i = s[0] is '+' or '-' ? 1 : 0;
        if (i == s.Length) return null;
        bool negative = s[0] == '-';
        bool fits = true;
        for (; i < s.Length; i++)
        {
            int digit = s[i] - '0';
            if (digit is < 0 or > 9) return null;
            // Gathered as a negative number, whose range reaches one further than the positive one.
            if (fits && number < (long.MinValue + digit) / 10) fits = false;
            if (fits) number = number * 10 - digit;
        }
        if (!fits) return false;
        if (!negative)
        {
            if (number == long.MinValue) return false;
            number = -number;
        }
        return true;
    }

    static DesktopOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
