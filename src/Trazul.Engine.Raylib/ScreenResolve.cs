using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Trazul.Engine.Raylib;

/// <summary>
/// Reads the window's picture for a screenshot through the one OpenGL call the Raylib binding does not offer with its
/// arguments: a framebuffer blit, which resolves a multisampled read buffer into the bound draw buffer.
/// </summary>
internal static partial class ScreenResolve
{
    const uint GL_NEAREST = 0x2600;

    [LibraryImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);

    // The window's back buffer is multisampled when anti-aliasing is on, and reading it directly gives one sample a
    // pixel: hard edges the window never shows. Blitting it into a plain target first resolves the samples, as the
    // swap does for the window, so the picture is the frame the player sees.
    public static Raylib_cs.Image ReadScreen(int width, int height)
    {
        const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;
        Rlgl.DrawRenderBatchActive();
        var resolved = RL.LoadRenderTexture(width, height);
        try
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            Rlgl.BindFramebuffer(DrawFramebuffer, resolved.Id);
            try { Blit(width, height, ColorBufferBit); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Rlgl.DisableFramebuffer();
                return RL.LoadImageFromScreen();
            }
            Rlgl.DisableFramebuffer();
            var img = RL.LoadImageFromTexture(resolved.Texture);
            // Render targets are stored bottom-up.
            RL.ImageFlipVertical(ref img);
            return img;
        }
        finally
        {
            Rlgl.DisableFramebuffer();
            RL.UnloadRenderTexture(resolved);
        }
    }

    /// <summary>Copies the read framebuffer's <paramref name="width"/> x <paramref name="height"/> pixels to the draw framebuffer.</summary>
    public static void Blit(int width, int height, uint mask) => BlitFramebuffer(0, 0, width, height, 0, 0, width, height, mask, GL_NEAREST);
}
