using Trazul.Engine.Rendering;

namespace Trazul.Engine.Rigs;

/// <summary>
/// Answers whether a camera drew any of a rig's shapes in the last frame, as <see cref="Visibility"/> does, from the
/// render system's slots of the shapes kept beside the rig. The rigs ask for every figure every frame and most of them
/// are unseen, so every shape is looked at: with the slots at hand only the system's small array of drawn marks is
/// read, not each renderer and its record. The slots are read again whenever a renderer joined or left the system
/// (slots move then, and a shape shown or hidden joins or leaves), the rig's shapes changed in number, or another
/// system asks.
/// </summary>
internal sealed class ShapeVisibility
{
    RenderSystem? _system;
    int _version;
    int _count = -1;
    int[] _slots = [];
    int _listed;

    public bool AnySeen<TRenderer>(ReadOnlySpan<TRenderer> shapes, RenderSystem? system) where TRenderer : Renderer
    {
        if (!Visibility.KnownIn(system)) return true;
        var s = system!;
        if (!ReferenceEquals(s, _system) || s.RegistrationVersion != _version || shapes.Length != _count) Read(shapes, s);
        return s.AnyDrawn(_slots.AsSpan(0, _listed));
    }

    void Read<TRenderer>(ReadOnlySpan<TRenderer> shapes, RenderSystem system) where TRenderer : Renderer
    {
        if (_slots.Length < shapes.Length) _slots = new int[shapes.Length];
        _listed = 0;
        for (int i = 0; i < shapes.Length; i++)
        {
            var r = shapes[i];
            // A shape listed with another system, or with none (switched off, hidden, destroyed), is drawn by nobody
            // here; showing it again lists it, which reads the slots again.
            if (r is not null && ReferenceEquals(r.Owner, system)) _slots[_listed++] = r.SystemSlot;
        }
        _system = system;
        _version = system.RegistrationVersion;
        _count = shapes.Length;
    }
}
