using System.Runtime.InteropServices;

namespace Trazul.Engine.Raylib;

/// <summary>
/// Loads ahead the shared libraries that opening the window loads: the window library, the X extensions it asks for
/// and the GL dispatch, and, where the drawing will be done in software, Mesa's GL and its software driver. That
/// driver brings the LLVM compiler and its dependencies with it, 30-35 ms of mapping and relocating that the window's
/// thread otherwise spends inside opening the window; loaded on a worker while the start's other preparations run,
/// the driver's own load later finds it in the process. A library that is missing or refuses to load is left to the
/// window library, which loads (or reports) it as it always did.
/// </summary>
/// <remarks>
/// The dynamic loader holds one lock for a whole load, and every first call of a native function (the runtime looks
/// each one up) takes that lock too: a thread that needs one while the driver loads waits for the load to finish.
/// So the small libraries load on the calling thread, which would load them in a moment anyway, and only the driver
/// on the worker; the calling thread loses at most the driver's load, which opening the window would have spent.
/// </remarks>
public static class WindowLibraries
{
    /// <summary>What to load: the libraries for the calling thread, in order, then the driver for the worker (or none).</summary>
    internal sealed record Loads(IReadOnlyList<string> Libraries, string? Driver);

    /// <summary>The X libraries the window library loads at its start, then the GL dispatch it opens the GL context through.</summary>
    internal static readonly string[] WindowSystem =
    [
        "libX11.so.6", "libXext.so.6", "libXxf86vm.so.1", "libXi.so.6", "libXrandr.so.2", "libXrender.so.1",
        "libXcursor.so.1", "libXfixes.so.3", "libXinerama.so.1", "libX11-xcb.so.1", "libGLX.so.0", "libGLdispatch.so.0",
    ];

    /// <summary>Mesa's GL for X, which the dispatch picks for a Mesa driver.</summary>
    internal const string MesaGlx = "libGLX_mesa.so.0";

    /// <summary>The file name of Mesa's software driver in its drivers folder.</summary>
    internal const string SoftwareDriver = "swrast_dri.so";

    /// <summary>The window library's name as its bindings ask for it.</summary>
    const string WindowLibrary = "raylib";

    /// <summary>
    /// Loads the window library and the window system's libraries on the calling thread, then starts the software
    /// driver's load on a worker that nothing waits for (Linux only; elsewhere nothing). <paramref name="softwareDrawing"/>
    /// adds Mesa's GL and its software driver, which a machine with a GPU driver of its own would load for nothing.
    /// </summary>
    public static void LoadAhead(bool softwareDrawing)
    {
        if (!OperatingSystem.IsLinux()) return;
        var loads = Plan(softwareDrawing, Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH"), File.Exists);
        try { NativeLibrary.TryLoad(WindowLibrary, typeof(Raylib_cs.Raylib).Assembly, null, out _); }
        catch (BadImageFormatException) { }
        foreach (var name in loads.Libraries) TryLoad(name);
        if (loads.Driver is not { } driver) return;
        new Thread(() => LoadDriver(driver)) { IsBackground = true, Name = "Window driver" }.Start();
    }

    // As Mesa loads its drivers: every function bound at the load (the load's own work, here on the worker), and its
    // symbols global. Loaded lazily, each first call into LLVM would look its functions up while the first frame
    // compiles its shaders, and Mesa's own load of the driver would not bind them again.
    static void LoadDriver(string path)
    {
        const int Now = 0x2, Global = 0x100;
        try { _ = DlOpen(path, Now | Global); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { TryLoad(path); }
    }

    [DllImport("libdl.so.2", EntryPoint = "dlopen")]
    static extern nint DlOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string file, int mode);

    static void TryLoad(string name)
    {
        try { NativeLibrary.TryLoad(name, out _); }
        catch (BadImageFormatException) { }
    }

    /// <summary>
    /// What <see cref="LoadAhead"/> loads: the window system's libraries, with <paramref name="softwareDrawing"/> Mesa's
    /// GL after them and the software driver's full path as Mesa finds it: in the first folder of
    /// <paramref name="driversPath"/> (Mesa's own override, a list of folders) that holds it, else in the system's
    /// drivers folder; no driver when none holds one.
    /// </summary>
    internal static Loads Plan(bool softwareDrawing, string? driversPath, Func<string, bool> fileExists)
    {
        if (!softwareDrawing) return new Loads(WindowSystem, null);
        return new Loads([.. WindowSystem, MesaGlx], FindSoftwareDriver(driversPath, fileExists));
    }

    static string? FindSoftwareDriver(string? driversPath, Func<string, bool> fileExists)
    {
        // With the override set Mesa looks nowhere else.
        IEnumerable<string> folders = string.IsNullOrEmpty(driversPath)
            ? SystemDriverFolders()
            : driversPath.Split(':', StringSplitOptions.RemoveEmptyEntries);
        foreach (var folder in folders)
        {
            // A relative folder would be read against whatever the working folder is when the window opens.
            if (!Path.IsPathRooted(folder)) continue;
            var path = Path.Combine(folder, SoftwareDriver);
            if (fileExists(path)) return path;
        }
        return null;
    }

    // Where distributions install Mesa's drivers: the multiarch folder first (Debian and its kin), then lib64 and lib.
    static IEnumerable<string> SystemDriverFolders()
    {
        var triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            Architecture.X86 => "i386-linux-gnu",
            Architecture.Arm => "arm-linux-gnueabihf",
            _ => null,
        };
        if (triplet is not null) yield return $"/usr/lib/{triplet}/dri";
        yield return "/usr/lib64/dri";
        yield return "/usr/lib/dri";
    }
}
