using Trazul.Engine.Rendering;

namespace Trazul.Engine;

/// <summary>
/// What the last rendered frame says about what is seen, for work that only changes the picture (posing a rig,
/// simulating particles, a decorative mover): such work may rest while no camera draws it and catch up when one does.
/// Gameplay never asks. Nothing is known before the first rendered frame, in the render phase itself, or when the last
/// frame drew through no camera (a host that does not render, a scene without cameras): then everything counts as seen.
/// </summary>
public static class Visibility
{
    /// <summary>True when the last frame was rendered through at least one camera, so a renderer it did not draw is unseen.</summary>
    public static bool Known => KnownIn(EngineRuntime.Current.FindSystem<RenderSystem>());

    /// <summary>True when a camera drew the renderer in the last frame, or when nothing is known (see <see cref="Known"/>).</summary>
    public static bool Seen(Renderer? renderer)
    {
        if (renderer is null || renderer.IsDestroyed) return !Known;
        var owner = renderer.Owner;
        // A renderer outside the render system (disabled, or on an inactive object) is drawn by nobody.
        if (owner is null) return !Known;
        return !KnownIn(owner) || owner.WasDrawn(renderer.SystemSlot);
    }

    /// <summary>
    /// True when a camera drew any of the renderers in the last frame, or when nothing is known. A list with no renderer
    /// in it counts as seen only while nothing is known.
    /// </summary>
    public static bool AnySeen<TRenderer>(IReadOnlyList<TRenderer> renderers) where TRenderer : Renderer
        => AnySeen(renderers, EngineRuntime.Current.FindSystem<RenderSystem>());

    /// <summary>As <see cref="AnySeen{TRenderer}(IReadOnlyList{TRenderer})"/> with the runtime's render system found once by the caller.</summary>
    internal static bool AnySeen<TRenderer>(IReadOnlyList<TRenderer> renderers, RenderSystem? system) where TRenderer : Renderer
    {
        if (!KnownIn(system)) return true;
        for (int i = 0; i < renderers.Count; i++)
            if (DrawnBy(renderers[i], system!)) return true;
        return false;
    }

    static bool DrawnBy(Renderer? r, RenderSystem system) => r is not null && ReferenceEquals(r.Owner, system) && system.WasDrawn(r.SystemSlot);

    /// <summary>True when the system's last build was the previous frame's and drew at least one view.</summary>
    internal static bool KnownIn(RenderSystem? system)
    {
        if (system is null) return false;
        var frame = system.Frame;
        return frame.Views.Count > 0 && frame.FrameCount == EngineRuntime.Current.TimeState.FrameCount - 1;
    }
}
