using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Trazul.Bench.Window;

/// <summary>
/// The start-up reference: the least a Raylib-cs program does to show one frame, the same size as the game's window,
/// without multisampling (as the game opens under a software renderer): open the window, draw one cleared frame with a
/// line of text, close. Timed as a whole process against <c>Trazul.Desktop --scene Game --frames 1</c>.
/// </summary>
internal static class MinimalWindow
{
    public static int Run()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(1280, 720, "Trazul minimal window");
        if (!RL.IsWindowReady()) return 1;
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.SkyBlue);
        RL.DrawText("minimal window", 20, 20, 20, Raylib_cs.Color.Black);
        RL.EndDrawing();
        RL.CloseWindow();
        return 0;
    }
}
