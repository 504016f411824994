using Trazul.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Trazul.Engine.Raylib;

/// <summary>The window as the engine's display: its size follows resizing; resolution requests resize the window.</summary>
internal sealed class RaylibDisplay : IDisplay
{
    public int Width => Math.Max(1, RL.GetScreenWidth());
    public int Height => Math.Max(1, RL.GetScreenHeight());
    public float Dpi => 96f * RL.GetWindowScaleDPI().X;

    public bool FullScreen
    {
        get => RL.IsWindowFullscreen();
        set { if (value != RL.IsWindowFullscreen()) RL.ToggleFullscreen(); }
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        RL.SetWindowSize(Math.Max(1, width), Math.Max(1, height));
        FullScreen = fullScreen;
    }
}
