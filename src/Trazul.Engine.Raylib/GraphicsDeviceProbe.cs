using System.Runtime.InteropServices;

namespace Trazul.Engine.Raylib;

/// <summary>
/// Reads the OpenGL driver's own description once the window's context exists and reports it to
/// <see cref="SystemInfo"/>. The driver does not say how much memory it has; the engine then estimates it.
/// </summary>
internal static partial class GraphicsDeviceProbe
{
    const uint GL_VENDOR = 0x1F00, GL_RENDERER = 0x1F01, GL_VERSION = 0x1F02, GL_MAX_TEXTURE_SIZE = 0x0D33;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(uint name, out int value);

    public static void Report()
    {
        try
        {
            string vendor = Marshal.PtrToStringUTF8(GetString(GL_VENDOR)) ?? "";
            string renderer = Marshal.PtrToStringUTF8(GetString(GL_RENDERER)) ?? "";
            string version = Marshal.PtrToStringUTF8(GetString(GL_VERSION)) ?? "";
            GetIntegerv(GL_MAX_TEXTURE_SIZE, out int maxTexture);
            // The shaders are GLSL 3.30: the usual "shader level" of that generation is 45.
            SystemInfo.SetGraphics(renderer, vendor, "OpenGL " + version, 0, maxTexture, 45, instancing: true, shadows: true, compute: false);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.LogWarning($"The graphics driver could not be asked about itself ({e.Message}); system information keeps its fallbacks");
        }
    }
}
