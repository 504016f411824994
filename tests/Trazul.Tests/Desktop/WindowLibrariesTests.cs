using Trazul.Engine.Raylib;

namespace Trazul.Tests.Desktop;

/// <summary>Which libraries are loaded ahead of the window, and that the software driver really is loaded by its worker.</summary>
public class WindowLibrariesTests
{
    static readonly string SystemDriver = $"/usr/lib/{(Environment.Is64BitProcess ? "x86_64" : "i386")}-linux-gnu/dri/{WindowLibraries.SoftwareDriver}";

    // files: the driver files that exist, ';'-separated; expected: the driver loaded ahead, null for none.
    [Theory]
    [InlineData(null, "/usr/lib64/dri/swrast_dri.so", "/usr/lib64/dri/swrast_dri.so")]
    [InlineData("", "/usr/lib/dri/swrast_dri.so", "/usr/lib/dri/swrast_dri.so")]
    [InlineData(null, "", null)]
    // Mesa's override: the first listed folder that holds the driver, empty entries skipped.
    [InlineData("/opt/mesa/a::/opt/mesa/b", "/opt/mesa/b/swrast_dri.so;/opt/mesa/a/other.so", "/opt/mesa/b/swrast_dri.so")]
    [InlineData("/opt/mesa/a:/opt/mesa/b", "/opt/mesa/a/swrast_dri.so;/opt/mesa/b/swrast_dri.so", "/opt/mesa/a/swrast_dri.so")]
    // With the override set Mesa never looks in the system's folder: loading that driver too would map a second one.
    [InlineData("/opt/mesa/a", "/usr/lib64/dri/swrast_dri.so", null)]
    // A relative folder depends on the working folder at the moment the window opens: never guessed.
    [InlineData("mesa:/opt/mesa/b", "mesa/swrast_dri.so;/opt/mesa/b/swrast_dri.so", "/opt/mesa/b/swrast_dri.so")]
    public void A_software_start_loads_the_driver_mesa_would_load(string? driversPath, string files, string? expected)
    {
        var existing = files.Split(';', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var loads = WindowLibraries.Plan(softwareDrawing: true, driversPath, existing.Contains);
        Assert.Equal(expected, loads.Driver);
        Assert.Contains(WindowLibraries.MesaGlx, loads.Libraries);
        Assert.Equal(WindowLibraries.WindowSystem, loads.Libraries.Take(WindowLibraries.WindowSystem.Length));
    }

    [Fact]
    public void The_system_folder_of_this_architecture_comes_before_the_generic_ones()
    {
        if (!Environment.Is64BitProcess || System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture != System.Runtime.InteropServices.Architecture.X64) return;
        var loads = WindowLibraries.Plan(true, null, path => path == SystemDriver || path == "/usr/lib/dri/swrast_dri.so");
        Assert.Equal(SystemDriver, loads.Driver);
    }

    [Fact]
    public void A_start_with_a_gpu_driver_loads_no_part_of_mesa()
    {
        var loads = WindowLibraries.Plan(softwareDrawing: false, null, _ => true);
        Assert.Null(loads.Driver);
        Assert.DoesNotContain(WindowLibraries.MesaGlx, loads.Libraries);
    }

    [Fact]
    public void The_driver_found_on_this_machine_is_in_the_process_once_its_worker_is_done()
    {
        if (!OperatingSystem.IsLinux()) return;
        var driver = WindowLibraries.Plan(true, Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH"), File.Exists).Driver;
        if (driver is null) return; // no Mesa software driver installed: nothing to load ahead
        WindowLibraries.LoadAhead(softwareDrawing: true);
        var real = Path.GetFullPath(new FileInfo(driver).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? driver);
        bool Mapped() => File.ReadLines("/proc/self/maps").Any(line => line.EndsWith(driver, StringComparison.Ordinal) || line.EndsWith(real, StringComparison.Ordinal));
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!Mapped() && waited.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(20);
        Assert.True(Mapped(), $"{driver} was not loaded");
    }
}
