using System.Diagnostics;
using Trazul.Engine.Rendering;

namespace Trazul.Bench.Window;

/// <summary>Forwards each frame to the window's back end and keeps the time that call took, so the rest of the frame is the engine's own work.</summary>
internal sealed class TimedBackend(IRenderBackend inner) : IRenderBackend
{
    /// <summary>Ticks spent in the last frame's back-end call.</summary>
    public long LastTicks { get; private set; }

    /// <summary>When the last back-end call began.</summary>
    public long LastStart { get; private set; }

    public void Render(DrawList frame)
    {
        LastStart = Stopwatch.GetTimestamp();
        inner.Render(frame);
        LastTicks = Stopwatch.GetTimestamp() - LastStart;
    }
}
