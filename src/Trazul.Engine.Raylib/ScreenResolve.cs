using System.Runtime.InteropServices;

namespace Trazul.Engine.Raylib;

/// <summary>
/// The one OpenGL call the Raylib binding does not offer with its arguments: a framebuffer blit, which resolves a
/// multisampled read buffer into the bound draw buffer.
/// </summary>
internal static partial class ScreenResolve
{
    const uint GL_NEAREST = 0x2600;

    [LibraryImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);

    /// <summary>Copies the read framebuffer's <paramref name="width"/> x <paramref name="height"/> pixels to the draw framebuffer.</summary>
    public static void Blit(int width, int height, uint mask) => BlitFramebuffer(0, 0, width, height, 0, 0, width, height, mask, GL_NEAREST);
}
