using Trazul.Content.Sample;
using Trazul.Engine;
using Trazul.Engine.Raylib;

namespace Trazul.Desktop;

// What the command line asks for, checked before anything starts, and the console's share of the log.
public static partial class Program
{
    /// <summary>The scenes the program registers, in build order: the game's, then the engine sample scene.</summary>
    public static IReadOnlyList<string> SceneNames => [.. KelvoEngine.GameScenes.BuildOrder, SampleScene.Name];

    // The exit code for a run that cannot start as asked (2 for a command-line mistake, 1 for no display), after
    // saying why on stderr; null when the run can start. Nothing is logged: the previous run's log stays as it is.
    // A windowed run gets the display connection its check opened, for the window to open behind.
    static int? RefuseBeforeRun(DesktopOptions options, TextWriter stderr, out DisplayProbe.DisplayConnection? display)
    {
        display = null;
        if (options.ScreenshotPath is { } shot && WhyScreenshotCannotBeWritten(shot) is { } reason)
        {
            stderr.WriteLine($"Error: --screenshot {shot}: {reason}");
            return 2;
        }
        if (!options.Headless && DisplayProbe.WhyNoWindow(out display) is { } noWindow)
        {
            stderr.WriteLine($"Error: {noWindow}");
            return 1;
        }
        return null;
    }

    /// <summary>Null when a picture can be written at <paramref name="path"/>; else the reason in plain words.</summary>
    internal static string? WhyScreenshotCannotBeWritten(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return "that is a folder, not a file";
        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder)) return null;
        return WhyUnusable(folder) is { } why ? $"its folder {folder} cannot be written: {why}" : null;
    }

    // An option that only one scene heeds is a mistake worth a line when another scene starts.
    static void WarnAboutOptionsWithoutEffect(DesktopOptions options, string scene)
    {
        if (options.Stress > 0 && scene != SampleScene.Name)
            Debug.LogWarning($"--stress {options.Stress} has no effect in the scene \"{scene}\": it adds cubes to the \"{SampleScene.Name}\" scene only");
    }

    // An information line the console shows even when it shows only warnings (the run's start and exit lines).
    static void Announce(string message)
    {
        if (Debug.Sink is FileLogSink log) log.Announce(message);
        else Debug.Log(message);
    }
}
