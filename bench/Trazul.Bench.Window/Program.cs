/*
 * Picks one benchmark from the command line and returns its exit code. The whole-program races are
 * handed to their own classes; otherwise Main parses the options and calls RunLevel once per
 * quality level. RunLevel opens a window, builds the scene and measures the raw loops and the
 * engine in turn, then adds the HUD to that same scene and measures the engine again. MeasureRaw
 * and MeasureEngine each reduce a run to one Sample of per-frame averages, which Print shows as a
 * table row and Best reduces to the closing figures.
 */
using System.Diagnostics;
using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Raylib;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Trazul.Bench.Window;

/// <summary>
/// Windowed frame-time benchmark: the same 2 000 cubes and 300 instanced copies drawn (a) by a raw Raylib loop and
/// (b) by the engine (scene → draw list → Raylib back end), then (c) the engine scene with a HUD and the immediate-mode
/// debug window, at the Low and High quality levels, with the frame-rate cap off. Each level opens its own window,
/// because multisampling is chosen when the window opens.
/// Run: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Trazul.Bench.Window [-- options]</c>.
/// Start-up: <c>... --project bench/Trazul.Bench.Window -- --startup src/Trazul.Desktop/bin/Release/net10.0/Trazul.Desktop.dll 5</c>;
/// through the front end until the player can move: <c>... -- --playable src/Trazul.Desktop/bin/Release/net10.0/Trazul.Desktop.dll 5</c>.
/// </summary>
public static class Program
{
    /// <summary>
    /// Shown for --help and after a bad argument. The defaults quoted here (300, 60, 2, Low then
    /// High, 50) repeat the initial values in Main, so change both together.
    /// </summary>
    const string Usage = "options: --minimal-window (alone: open a bare window, draw one frame, quit; the start-up reference) | --startup PATH/Trazul.Desktop.dll [RUNS] [--reference PATH/Trazul.Desktop.dll] (alone: time the game's start to its first frame and out, as a whole process, against the minimal window, in rounds; with a reference build it runs in each round too, each build with a user cache folder of its own) | --playable PATH/Trazul.Desktop.dll [RUNS] (alone: time a returning player's start through the front end to the window, the first frame and the first frame the player can move in, then one first start) | --game-frames PATH/Trazul.Desktop.dll [RUNS] [--reference PATH/Trazul.Desktop.dll] [--pictures DIR] (alone: the game's window frame rate, a first start and every tile unlocked, against the sample scene's, at Low and at High; with a reference build both run side by side; with a folder each case is also shot once) | --build-check PATH/Trazul.Desktop.csproj [RUNS] [--reference PATH/Trazul.Desktop.csproj] [--floor] [--game] (alone: dotnet run with nothing changed against dotnet run --no-build, in pairs, of the program's --help (no display needed); with a reference project side by side, with --floor an empty console project's too, with --game also the game's start to its first frame in a window) | --frames N (measured frames per case, default 300) --warmup N (default 60) --repeat N (runs of each case, default 2) --quality Low|High|Medium|all (default Low then High) --hud N (interface graphics, default 50) --pictures DIR (write the last frame of each case as PNG, to check both loops draw the same)";

    /// <summary>
    /// Returns 0 when the benchmark ran, 1 without a display and 2 for a bad argument or an unknown
    /// quality level; the modes matched first return their own codes. Those modes are recognised
    /// only as the first argument and leave before the option loop, which would reject their names.
    /// </summary>
    public static int Main(string[] args)
    {
        // The start-up reference (see MinimalWindow): timed from outside as a whole process.
        if (args is ["--minimal-window"]) return MinimalWindow.Run();
        // Start-up against the minimal window (see StartUpRace): --startup PATH/Trazul.Desktop.dll [RUNS] [--reference PATH].
        if (args is ["--startup", var desktop, ..]) return StartUpRace.Run(desktop, Runs(args), Option(args, "--reference"));
        // Through the front end to the first frame the player can move in (see PlayableRace): --playable PATH/Trazul.Desktop.dll [RUNS].
        if (args is ["--playable", var frontEnd, ..]) return PlayableRace.Run(frontEnd, Runs(args));
        // dotnet run with nothing changed against --no-build (see BuildCheckRace): --build-check PATH/Trazul.Desktop.csproj [RUNS] [--reference PATH] [--floor] [--game].
        // The game's window frame rate against the sample's (see GameFrameRace): --game-frames PATH/Trazul.Desktop.dll [RUNS].
        if (args is ["--game-frames", var game, ..]) return GameFrameRace.Run(game, Runs(args), Option(args, "--reference"), Option(args, "--pictures"));
        if (args is ["--build-check", var project, ..]) return BuildCheckRace.Run(project, Runs(args), Option(args, "--reference"), args.Contains("--floor"), args.Contains("--game"));
        int frames = 300, warmup = 60, repeat = 2, hud = 50;
        string? pictures = null;
        var levels = new List<string> { "Low", "High" };
        // A case that takes a value also advances i past it: with "--frames 100 --hud 0" the loop
        // looks at index 0 and then index 2. When an option stands last, v is null, parsing fails
        // and the run ends with the usage text.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? v = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = true;
            switch (a)
            {
                case "--frames": ok = int.TryParse(v, CultureInfo.InvariantCulture, out frames) && frames > 0; i++; break;
                case "--warmup": ok = int.TryParse(v, CultureInfo.InvariantCulture, out warmup) && warmup >= 0; i++; break;
                case "--repeat": ok = int.TryParse(v, CultureInfo.InvariantCulture, out repeat) && repeat > 0; i++; break;
                case "--hud": ok = int.TryParse(v, CultureInfo.InvariantCulture, out hud) && hud >= 0; i++; break;
                case "--quality":
                    ok = v is not null; i++;
                    // The name is only stored here; it is checked against the engine's levels just
                    // before that level runs. "all" goes from the lightest name to the heaviest,
                    // and a later --quality replaces an earlier one.
                    levels = v == "all" ? ["Low", "Medium", "High"] : [v ?? ""];
                    break;
                case "--pictures": ok = !string.IsNullOrEmpty(v); pictures = v; i++; break;
                case "--help": Console.WriteLine(Usage); return 0;
                default: ok = false; break;
            }
            if (!ok) { Console.Error.WriteLine($"Error: bad argument {a}"); Console.Error.WriteLine(Usage); return 2; }
        }
        // Checked after the options, so --help and argument errors are still answered on a machine
        // without a display.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("No display: run under xvfb-run or a desktop session");
            return 1;
        }

        Console.WriteLine($"Windowed render benchmark: {BenchLayout.Cubes} cubes (one draw call each in the raw loop) + {BenchLayout.Copies} instanced copies, 1280x720, {warmup} warm-up + {frames} measured frames, {repeat} runs each");
        Console.WriteLine($"{Environment.ProcessorCount} processors, .NET {Environment.Version}, load average {LoadAverage()}");
        foreach (var level in levels)
        {
            // The name must match exactly, including case: "low" is refused although "Low" is a
            // level.
            var quality = RenderSystem.CreateDefaultQualityLevels().Find(q => q.Name == level);
            if (quality is null) { Console.Error.WriteLine($"Error: unknown quality level {level}"); return 2; }
            RunLevel(quality, frames, warmup, repeat, hud, pictures);
        }
        Console.WriteLine($"load average at the end {LoadAverage()}");
        return 0;
    }

    /// <summary>
    /// Measures one quality level from opening its window to its summary line. The order matters:
    /// the plain engine runs must finish before AddHud, because the HUD joins the live scene and
    /// would be drawn in every later engine frame.
    /// </summary>
    static void RunLevel(QualityLevel quality, int frames, int warmup, int repeat, int hudElements, string? pictures)
    {
        // The host is disposed when the method ends, after both raw loops, so they release what
        // they hold while the window still exists. Levels with 4x anti-aliasing or more ask for a
        // multisampled window; lower ones do not.
        using var host = new RaylibHost(new WindowOptions { Title = "Trazul window bench", Width = 1280, Height = 720, TargetFrameRate = 0, Multisample = quality.AntiAliasing >= 4 });
        var runtime = host.Runtime;
        Application.targetFrameRate = 0;
        // Raylib takes 0 as no limit. With a cap, the waiting time would count as frame time and
        // the cases would look alike.
        RL.SetTargetFPS(0);
        // The level is set by its index in the engine's own list of names, so the name is looked
        // up there first.
        QualitySettings.SetQualityLevel(Array.IndexOf(QualitySettings.names, quality.Name));
        var render = runtime.GetSystem<RenderSystem>();
        // The wrapper stands between the render system and the real back end, so every engine
        // frame leaves the start and length of its back-end work in it. The real back end is still
        // passed to MeasureEngine for pictures and draw-call counts.
        var timed = new TimedBackend(host.Backend);
        render.Backend = timed;
        // These two systems only note a timestamp as they render. Their Order values put one at
        // the start of the render phase and the other just before the render system, which gives
        // the borders between interface, draw list and the rest.
        var phaseStart = runtime.GetSystem<RenderPhaseStart>();
        var drawListStart = runtime.GetSystem<DrawListStart>();
        EngineScene.Build();
        if (pictures is not null) Directory.CreateDirectory(pictures);
        // Null means no capture. The path depends on level and case only, so repeated runs of a
        // case share one file name, such as Low-raw.png.
        string? Picture(string name) => pictures is null ? null : Path.Combine(pictures, $"{quality.Name}-{name}.png");

        Console.WriteLine();
        Console.WriteLine($"== {quality.Name}: AA {quality.AntiAliasing}x{(quality.AntiAliasing >= 4 ? " (window multisampling)" : " (none in the window)")}, shadows {(quality.Shadows ? "on" : "off")}, render scale {quality.RenderScale:0.##}; {SystemInfo.graphicsDeviceName}");
        Console.WriteLine("case                           frame ms     fps   engine CPU ms (UI / draw list / other)   back end ms  batches draws B/frame");
        var raw = new List<Sample>();
        var rawInstanced = new List<Sample>();
        var engine = new List<Sample>();
        using (var loop = new RawLoop(quality, false))
        using (var instancedLoop = new RawLoop(quality, true))
        {
            // The three cases take turns within each round instead of running all repeats of one
            // case together, so a slow change in machine load falls on all of them.
            for (int r = 0; r < repeat; r++)
            {
                var s = MeasureRaw(loop, frames, warmup, Picture("raw"));
                raw.Add(s);
                Print("raw Raylib, call per cube", s);
                s = MeasureRaw(instancedLoop, frames, warmup, Picture("raw-instanced"));
                rawInstanced.Add(s);
                Print("raw Raylib, instanced", s);
                s = MeasureEngine(runtime, render, host.Backend, timed, phaseStart, drawListStart, frames, warmup, Picture("engine"));
                engine.Add(s);
                Print("engine", s);
            }
        }
        // The count can differ from the number asked for: the showcase part is built even for 0,
        // and panels come with a label, two graphics at a time. With 31 graphics present and 50
        // wanted, ten panels are added and 51 is returned.
        int graphics = EngineScene.AddHud(hudElements);
        var withHud = new List<Sample>();
        for (int r = 0; r < repeat; r++)
        {
            var s = MeasureEngine(runtime, render, host.Backend, timed, phaseStart, drawListStart, frames, warmup, Picture("engine-hud"));
            withHud.Add(s);
            Print($"engine + HUD ({graphics}) + overlay", s);
        }
        // Frames per second below are 1000 divided by these milliseconds: 12.5 ms is 80 fps and
        // "holds" 60, 20 ms is 50 fps and "misses" it.
        double rawMs = Best(raw), rawInstancedMs = Best(rawInstanced), engineMs = Best(engine), hudMs = Best(withHud);
        Console.WriteLine($"{quality.Name}: best of runs: raw {rawMs:F2} ms ({1000 / rawMs:F0} fps), raw instanced {rawInstancedMs:F2} ms ({1000 / rawInstancedMs:F0} fps), engine {engineMs:F2} ms ({1000 / engineMs:F0} fps);"
            + $" ratio engine/raw {engineMs / rawMs:F2}, engine/raw instanced {engineMs / rawInstancedMs:F2}; with HUD + overlay {hudMs:F2} ms ({1000 / hudMs:F0} fps: {(1000 / hudMs >= 60 ? "holds" : "misses")} 60)");
        runtime.Shutdown();
    }

    // The value after a named option anywhere on the line, or null.
    static string? Option(string[] args, string name)
    {
        // The first occurrence counts. A missing name and a name with nothing after it both give
        // null, which callers treat as the option not being given.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// The run count is the third argument or nothing: "--startup X.dll 8" gives 8, while
    /// "--startup X.dll --reference Y.dll" gives 5 because the third argument is not a number. Zero
    /// and negative counts also give 5.
    /// </summary>
    static int Runs(string[] args) => args.Length > 2 && int.TryParse(args[2], CultureInfo.InvariantCulture, out int runs) && runs > 0 ? runs : 5;

    /// <summary>
    /// Takes the shortest average frame time, since other work on the machine mostly lengthens a
    /// run. The list holds at least one run because --repeat must be above zero.
    /// </summary>
    static double Best(List<Sample> runs)
    {
        double best = double.MaxValue;
        foreach (var s in runs) best = Math.Min(best, s.FrameMs);
        return best;
    }

    /// <summary>Averages over the measured frames of one run.</summary>
    readonly record struct Sample(int Frames, double FrameMs, double EngineMs, double InterfaceMs, double DrawListMs, double BackendMs, double Batches, double DrawCalls, double Bytes = -1);

    /// <summary>
    /// Frame time is the wall clock over all measured frames divided by their number: 300 frames in
    /// 1500 ms give 5 ms. The engine columns stay 0 and the bytes -1, which Print shows as dashes.
    /// The draw calls are read once at the end, not averaged.
    /// </summary>
    static Sample MeasureRaw(RawLoop loop, int frames, int warmup, string? picture)
    {
        loop.CaptureTo = picture; // on the first warm-up frame, so the capture stays out of the measurement
        for (int i = 0; i < warmup; i++) loop.Frame();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) loop.Frame();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        return new Sample(frames, ms, 0, 0, 0, 0, 0, loop.DrawCalls);
    }

    /// <summary>
    /// Runs warm-up and measured frames in one loop, so the engine sees an unbroken series of
    /// frames, and adds up raw ticks that are converted only at the end.
    /// </summary>
    static Sample MeasureEngine(EngineRuntime runtime, RenderSystem render, RaylibRenderBackend backend, TimedBackend timed, RenderPhaseStart phaseStart, DrawListStart drawListStart, int frames, int warmup, string? picture)
    {
        backend.CaptureTo = picture; // on the first warm-up frame, so the capture stays out of the measurement
        long last = Stopwatch.GetTimestamp();
        long measureStart = 0, engine = 0, ui = 0, drawList = 0, back = 0, batches = 0, draws = 0, bytesStart = 0;
        for (int i = 0; i < warmup + frames; i++)
        {
            // Reached before the first measured frame runs, so neither clock nor allocation count
            // includes warm-up work.
            if (i == warmup)
            {
                measureStart = Stopwatch.GetTimestamp();
                // The engine's frame runs on this thread: what it allocates in the measured frames.
                bytesStart = GC.GetAllocatedBytesForCurrentThread();
            }
            long before = Stopwatch.GetTimestamp();
            // The engine is given the real time between the starts of two successive frames, so
            // its animation follows the clock whatever the frame rate. The first step is close to
            // zero.
            float dt = (float)Stopwatch.GetElapsedTime(last, before).TotalSeconds;
            last = before;
            runtime.RunFrame(dt);
            long after = Stopwatch.GetTimestamp();
            if (i < warmup) continue;
            // Read after RunFrame, when the markers and the wrapper hold this frame's values. If
            // RunFrame takes 6 ms and the back end 4 ms of it, the engine's share is 2 ms;
            // interface and draw list are parts of that share, and Print shows what remains as
            // "other".
            engine += after - before - timed.LastTicks;
            ui += drawListStart.Timestamp - phaseStart.Timestamp;
            drawList += timed.LastStart - drawListStart.Timestamp;
            back += timed.LastTicks;
            batches += render.Frame.Batches.Count;
            draws += backend.DrawCalls;
        }
        double total = Stopwatch.GetElapsedTime(measureStart).TotalMilliseconds;
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - bytesStart) / (double)frames;
        // Turns a sum of ticks into milliseconds per frame: at 1,000,000,000 ticks a second and
        // 300 frames, a sum of 600,000,000 becomes 2 ms.
        double perTick = 1000.0 / Stopwatch.Frequency / frames;
        return new Sample(frames, total / frames, engine * perTick, ui * perTick, drawList * perTick, back * perTick, batches / (double)frames, draws / (double)frames, bytes);
    }

    static void Print(string name, Sample s)
    {
        // A value of 0 means the case has no such split, as in the raw loops, and prints a dash.
        // The widths here match the heading in RunLevel, so change them together.
        string engine = s.EngineMs > 0 ? $"{s.EngineMs,6:F3} ({s.InterfaceMs:F3} / {s.DrawListMs:F3} / {s.EngineMs - s.InterfaceMs - s.DrawListMs:F3})" : "     -";
        string back = s.BackendMs > 0 ? $"{s.BackendMs,8:F2}" : "       -";
        string batches = s.Batches > 0 ? $"{s.Batches,7:F0}" : "      -";
        // Tested with >= because 0 bytes a frame is a real result; only the default of -1 means
        // not measured.
        string bytes = s.Bytes >= 0 ? $"{s.Bytes,8:F1}" : "       -";
        Console.WriteLine($"{name,-30} {s.FrameMs,8:F2} {1000 / s.FrameMs,7:F1}   {engine,-38} {back}   {batches} {s.DrawCalls,5:F0} {bytes}");
    }

    /// <summary>
    /// Also used by GameFrameRace. The file exists on Linux; elsewhere the read fails with a kind
    /// of IOException and the report says "unknown" instead of stopping.
    /// </summary>
    internal static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Trim(); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
