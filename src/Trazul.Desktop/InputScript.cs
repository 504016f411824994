using System.Globalization;
using Trazul.Engine;

namespace Trazul.Desktop;

/// <summary>
/// A script of timed inputs for <c>--input FILE</c>: one event a line, "TIME VERB ARGUMENTS", where TIME is seconds
/// ("1.5" or "1.5s") or a frame number ("f90", frame 0 being the first frame). Verbs: "key down NAME", "key up NAME",
/// "axis X Y" (the stick, each −1..1, held until changed), "pointer down X Y", "pointer move X Y", "pointer up [X Y]"
/// (pixels from the bottom left of the screen), "app pause" and "app resume" (the application goes to the background
/// and comes back, as a phone reports it: focus lost then paused, unpaused then focus back). '#' starts a comment; blank lines are skipped. Times never go back,
/// and one script uses either seconds or frame numbers.
/// </summary>
internal sealed class InputScript
{
    public enum Verb { KeyDown, KeyUp, Axis, PointerDown, PointerMove, PointerUp, AppPause, AppResume }

    /// <summary>One event: when (<see cref="Frame"/> is −1 when it is timed in seconds), what, and its values.</summary>
    public readonly record struct Event(int Line, double Seconds, int Frame, Verb Verb, KeyCode Key, Vector2 Value, bool HasValue);

    InputScript(string name, Event[] events, bool usesFrames)
    {
        Name = name;
        Events = events;
        UsesFrames = usesFrames;
    }

    /// <summary>The file (or name) the script was read from, for messages.</summary>
    public string Name { get; }

    /// <summary>The events in the order they fire.</summary>
    public IReadOnlyList<Event> Events { get; }

    /// <summary>True when the script is timed by frame numbers, false when by seconds.</summary>
    public bool UsesFrames { get; }

    /// <summary>Reads and parses a file; null with <paramref name="error"/> ("file:line: what is wrong") when it cannot.</summary>
    public static InputScript? Load(string path, out string? error)
    {
        if (Directory.Exists(path))
        {
            error = $"{path}: is a folder, not an input script file";
            return null;
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            error = $"{path}: the input script was not found";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{path}: the input script cannot be read ({e.Message})";
            return null;
        }
        return Parse(text, path, out error);
    }

    /// <summary>Parses script text; null with <paramref name="error"/> naming <paramref name="name"/> and the line when it is malformed.</summary>
    public static InputScript? Parse(string text, string name, out string? error)
    {
        var events = new List<Event>();
        var held = new HashSet<KeyCode>();
        bool pointerDown = false;
        bool appPaused = false;
        bool? usesFrames = null;
        int usageLine = 0;
        double lastTime = 0;
        error = null;
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            int line = n + 1;
            string content = lines[n];
            int hash = content.IndexOf('#');
            if (hash >= 0) content = content[..hash];
            var words = content.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;

            string Fail(string what) => $"{name}:{line}: {what}";

            if (!TryTime(words[0], out double seconds, out int frame))
                return Error(Fail($"{Word(words[0])} is not a time (seconds such as 1.5 or 1.5s, or a frame number such as f90)"), out error);
            bool isFrame = frame >= 0;
            if (usesFrames is { } frames && frames != isFrame)
                return Error(Fail($"this line is timed in {(isFrame ? "frames" : "seconds")} but line {usageLine} in {(frames ? "frames" : "seconds")}; use one or the other"), out error);
            if (usesFrames is null) { usesFrames = isFrame; usageLine = line; }
            double time = isFrame ? frame : seconds;
            if (time < lastTime)
                return Error(Fail($"time {Word(words[0])} is earlier than the line before; times must not go back"), out error);
            lastTime = time;
            if (words.Length < 2) return Error(Fail("a verb is missing after the time (key, axis, pointer or app)"), out error);

            Verb verb;
            KeyCode key = KeyCode.None;
            Vector2 value = default;
            bool hasValue = false;
            int used;
            switch (words[1].ToLowerInvariant())
            {
                case "key":
                {
                    if (words.Length < 4) return Error(Fail("expected \"key down NAME\" or \"key up NAME\""), out error);
                    string action = words[2].ToLowerInvariant();
                    if (action is not ("down" or "up")) return Error(Fail($"{Word(words[2])} is not a key action (down or up)"), out error);
                    if (!TryKey(words[3], out key)) return Error(Fail($"{Word(words[3])} is not a key name (for example W, Space, LeftArrow, Escape, 1)"), out error);
                    verb = action == "down" ? Verb.KeyDown : Verb.KeyUp;
                    if (verb == Verb.KeyDown && !held.Add(key)) return Error(Fail($"key {key} is already down"), out error);
                    if (verb == Verb.KeyUp && !held.Remove(key)) return Error(Fail($"key {key} is not down"), out error);
                    used = 4;
                    break;
                }
                case "axis":
                    if (words.Length < 4) return Error(Fail("expected \"axis X Y\", each from -1 to 1"), out error);
                    if (!TryNumber(words[2], out float x) || x < -1f || x > 1f) return Error(Fail($"axis value {Word(words[2])} is not a number from -1 to 1"), out error);
                    if (!TryNumber(words[3], out float y) || y < -1f || y > 1f) return Error(Fail($"axis value {Word(words[3])} is not a number from -1 to 1"), out error);
                    verb = Verb.Axis;
                    value = new Vector2(x, y);
                    hasValue = true;
                    used = 4;
                    break;
                case "pointer":
                {
                    if (words.Length < 3) return Error(Fail("expected \"pointer down X Y\", \"pointer move X Y\" or \"pointer up [X Y]\""), out error);
                    string action = words[2].ToLowerInvariant();
                    verb = action switch { "down" => Verb.PointerDown, "move" => Verb.PointerMove, "up" => Verb.PointerUp, _ => (Verb)(-1) };
                    if ((int)verb < 0) return Error(Fail($"{Word(words[2])} is not a pointer action (down, move or up)"), out error);
                    used = 3;
                    if (words.Length >= 4 || verb != Verb.PointerUp)
                    {
                        if (words.Length < 5) return Error(Fail($"pointer {action} needs a point: X Y in pixels from the bottom left"), out error);
                        if (!TryNumber(words[3], out float px)) return Error(Fail($"{Word(words[3])} is not a number"), out error);
                        if (!TryNumber(words[4], out float py)) return Error(Fail($"{Word(words[4])} is not a number"), out error);
                        value = new Vector2(px, py);
                        hasValue = true;
                        used = 5;
                    }
                    if (verb == Verb.PointerDown && pointerDown) return Error(Fail("the pointer is already down"), out error);
                    if (verb == Verb.PointerUp && !pointerDown) return Error(Fail("the pointer is not down"), out error);
                    if (verb == Verb.PointerDown) pointerDown = true;
                    if (verb == Verb.PointerUp) pointerDown = false;
                    break;
                }
                case "app":
                {
                    if (words.Length < 3) return Error(Fail("expected \"app pause\" or \"app resume\""), out error);
                    string action = words[2].ToLowerInvariant();
                    if (action is not ("pause" or "resume")) return Error(Fail($"{Word(words[2])} is not an application action (pause or resume)"), out error);
                    verb = action == "pause" ? Verb.AppPause : Verb.AppResume;
                    if (verb == Verb.AppPause && appPaused) return Error(Fail("the application is already paused"), out error);
                    if (verb == Verb.AppResume && !appPaused) return Error(Fail("the application is not paused"), out error);
                    appPaused = verb == Verb.AppPause;
                    used = 3;
                    break;
                }
                default:
                    return Error(Fail($"unknown verb {Word(words[1])} (expected key, axis, pointer or app)"), out error);
            }
            if (words.Length > used) return Error(Fail($"unexpected {Word(words[used])} at the end of the line"), out error);
            events.Add(new Event(line, isFrame ? 0 : seconds, isFrame ? frame : -1, verb, key, value, hasValue));
        }
        return new InputScript(name, events.ToArray(), usesFrames ?? false);
    }

    static InputScript? Error(string message, out string? error)
    {
        error = message;
        return null;
    }

    static bool TryTime(string word, out double seconds, out int frame)
    {
        seconds = 0;
        frame = -1;
        if (word.Length > 1 && word[0] is 'f' or 'F')
        {
            if (!int.TryParse(word.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int f)) return false;
            frame = f;
            return true;
        }
        var span = word.EndsWith('s') || word.EndsWith('S') ? word.AsSpan(0, word.Length - 1) : word.AsSpan();
        return double.TryParse(span, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds)
            && double.IsFinite(seconds);
    }

    static bool TryNumber(string word, out float value)
        => float.TryParse(word, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
           && float.IsFinite(value);

    static bool TryKey(string word, out KeyCode key)
    {
        key = KeyCode.None;
        if (word.Length == 1 && char.IsAsciiDigit(word[0]))
        {
            key = KeyCode.Alpha0 + (word[0] - '0');
            return true;
        }
        // Names only: the enum parser would also take numbers, which are no key names here.
        if (!char.IsAsciiLetter(word[0])) return false;
        return Enum.TryParse(word, ignoreCase: true, out key) && Enum.IsDefined(key) && key is not (KeyCode.None or KeyCode.Max);
    }

    // A bad word is quoted escaped and cut: a script line of a megabyte must not give a message of a megabyte.
    static string Word(string word) => Trazul.Engine.LogText.Quote(word, 40);
}
