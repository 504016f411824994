using Trazul.Engine.Timing;

namespace Trazul.Engine.Raylib;

/// <summary>The window's clock (seconds since the window opened).</summary>
internal sealed class RaylibClock : IClock
{
    public double Now => Raylib_cs.Raylib.GetTime();
}
