using System.Reflection;
using System.Runtime.CompilerServices;
using Trazul.Engine.Audio;
using Trazul.Engine.Raylib;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Desktop;

/// <summary>What the window needs to know before it opens, from the command line and the machine.</summary>
internal static class WindowStart
{
    /// <summary>
    /// Multisampling is chosen when the window opens (the window offers 4× only): on for a starting level that asks for
    /// 4× or more. Without <c>--quality</c> the game picks the level from the device's score once it runs, and a
    /// software renderer scores as a weak device and starts at the cheapest level: a window that will draw in
    /// software opens without multisampling, which that level does not use and which would cost it most of its frame.
    /// </summary>
    public static bool Multisample(DesktopOptions options)
    {
        var levels = RenderSystem.CreateDefaultQualityLevels();
        var start = levels.Find(l => string.Equals(l.Name, options.Quality, StringComparison.OrdinalIgnoreCase)) ?? levels[RenderSystem.DefaultQualityIndex];
        if (start.AntiAliasing < 4) return false;
        return options.Quality is not null || !WindowOptions.SoftwareRenderingLikely();
    }

    /// <summary>
    /// Compiles the game's and the engine's code on a worker thread while the main thread opens the window (which
    /// waits on the display and the driver for a good part of a start), so that building the first scene and running
    /// the first frame find most of their methods ready. Generic methods and methods of generic types are left to the
    /// first call (their instances are not known here). Before that it looks up the behaviour types' hooks. The main
    /// thread never waits for it. <paramref name="afterwards"/> runs on the same thread once it is done (or stopped).
    /// With <paramref name="hooksOnly"/> (a start that plays back a compile record of its own build) it only looks up
    /// the hooks: the record's worker compiles what the start uses.
    /// </summary>
    public static void CompileAhead(Action? afterwards = null, bool hooksOnly = false)
    {
        var thread = new Thread(() =>
        {
            try
            {
                // Which hooks each behaviour type has first: the island's build asks for every one of them.
                Trazul.Engine.Hosting.BehaviourTypes.Prepare(typeof(KelvoEngine.GameScenes).Assembly);
                Trazul.Engine.Hosting.BehaviourTypes.Prepare(typeof(Trazul.Engine.EngineRuntime).Assembly);
                if (!hooksOnly)
                {
                    // The game first: building the island is most of what the first frame waits for.
                    Compile(typeof(KelvoEngine.GameScenes).Assembly);
                    Compile(typeof(Trazul.Engine.EngineRuntime).Assembly);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Only a head start: whatever is not compiled here compiles on first use as it always does.
                Trazul.Engine.Debug.Log("Compiling ahead stopped: " + e.Message);
            }
            finally
            {
                try { afterwards?.Invoke(); }
                catch (Exception e) when (e is not OutOfMemoryException) { Trazul.Engine.Debug.Log("After compiling ahead: " + e.Message); }
            }
        })
        { IsBackground = true, Name = "Compile ahead", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>
    /// Starts making the game's sound bank (pure sample data) on a worker thread, so it is ready by the time the
    /// window has opened instead of being made while the island builds.
    /// </summary>
    public static Task<ClipSynth.SynthesizedBank> SynthesizeSounds() => Task.Run(ClipSynth.SynthesizeStandardBank);

    /// <summary>
    /// Registers the bank made by <see cref="SynthesizeSounds"/> with the running host (main thread). When making it
    /// failed, the failure is logged and the scenes make the bank themselves as they would without a head start.
    /// </summary>
    public static void RegisterSounds(Task<ClipSynth.SynthesizedBank> sounds)
    {
        try { sounds.GetAwaiter().GetResult().Register(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Trazul.Engine.Debug.LogWarning("The sound bank could not be made ahead (" + e.Message + "); the scene makes it");
        }
    }

    /// <summary>
    /// Starts drawing the interface's sprites (pure picture data) on a worker thread while the window opens, so the
    /// island's build finds them drawn.
    /// </summary>
    public static Task<IReadOnlyDictionary<string, RgbaImage>> DrawSprites() => Task.Run(SpriteFactory.DrawAll);

    /// <summary>
    /// Registers the sprites drawn by <see cref="DrawSprites"/> with the running host (main thread). When drawing them
    /// failed, the failure is logged and the scene draws them itself as it would without a head start.
    /// </summary>
    public static void RegisterSprites(Task<IReadOnlyDictionary<string, RgbaImage>> sprites)
    {
        try { SpriteFactory.RegisterAll(sprites.GetAwaiter().GetResult()); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Trazul.Engine.Debug.LogWarning("The interface sprites could not be drawn ahead (" + e.Message + "); the scene draws them");
        }
    }

    const BindingFlags DECLARED = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    static void Compile(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var type in types)
        {
            if (type is null || type.IsGenericTypeDefinition || type.IsInterface) continue;
            foreach (var method in type.GetMethods(DECLARED))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException) { }
            }
            foreach (var ctor in type.GetConstructors(DECLARED))
            {
                if (ctor.IsStatic || ctor.GetMethodBody() is null) continue;
                try { RuntimeHelpers.PrepareMethod(ctor.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException) { }
            }
        }
    }
}
