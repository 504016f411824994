using System.Diagnostics;
using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace Trazul.Bench.Window;

/// <summary>Notes when the render phase begins (before the interface systems record their drawing).</summary>
internal sealed class RenderPhaseStart : EngineSystem
{
    public override int Order => int.MinValue;
    public long Timestamp { get; private set; }
    protected override void Render() => Timestamp = Stopwatch.GetTimestamp();
}

/// <summary>Notes when the rendering service is about to build the draw list (it runs right after this).</summary>
internal sealed class DrawListStart : EngineSystem
{
    public override int Order => RenderSystem.RenderOrder - 1;
    public long Timestamp { get; private set; }
    protected override void Render() => Timestamp = Stopwatch.GetTimestamp();
}
