using Trazul.Engine.Rendering;

namespace Trazul.Engine.Rigs;

/// <summary>
/// Poses every enabled <see cref="HumanoidRig"/>, <see cref="FishRig"/>, <see cref="BirdRig"/> and <see cref="QuadrupedRig"/> in the animation phase, after the
/// animation system (a higher <see cref="Order"/> within that phase), so a rig reads the states, times, parameters and
/// IK goals its animator settled on this frame and <c>LateUpdate</c> already sees the posed parts. A rig no camera drew
/// in the last frame is not posed: it keeps the time it missed and is posed for all of it when a camera draws it again,
/// so it shows the pose for the current time. Only the picture waits: the animators, their events and every object's
/// place go on as before.
/// </summary>
public sealed class RigSystem : EngineSystem, IMemberSystem
{
    // Per rig, in the rigs' order: the rig; the seconds it has not been posed for while unseen (negative before its
    // first pose); and the render system's count of new draws (RenderSystem.DrawnJoins) when it was last found unseen,
    // -1 when it was seen. Only a draw of something not drawn before can show one of its shapes, so while the count
    // stays the rig is unseen without a look at it: most figures out of sight cost a comparison in this array, their
    // objects untouched.
    struct Slot
    {
        public IPosedRig Rig;
        public float Missed;
        public long UnseenAt;
    }

    Slot[] _slots = [];
    int _count;
    RenderSystem? _unseenIn;

    /// <summary>After the animation system in the animation phase.</summary>
    public override int Order => SystemOrder.Rigs;

    void IMemberSystem.Join(Behaviour member)
    {
        switch (member)
        {
            case IPosedRig r: Register(r); break;
            default: throw new InvalidOperationException($"RigSystem takes no {member.GetType().Name}");
        }
    }

    void IMemberSystem.Leave(Behaviour member)
    {
        switch (member)
        {
            case IPosedRig r: Unregister(r); break;
        }
    }

    /// <summary>Rigs registered (enabled on active objects).</summary>
    public int rigCount => _count;

    internal void Register(IPosedRig rig)
    {
        if (IndexOf(rig) >= 0) return;
        if (_count == _slots.Length) Array.Resize(ref _slots, Math.Max(8, _count * 2));
        _slots[_count++] = new Slot { Rig = rig, Missed = -1f, UnseenAt = -1 };
    }

    internal void Unregister(IPosedRig rig)
    {
        int i = IndexOf(rig);
        if (i < 0) return;
        _count--;
        Array.Copy(_slots, i + 1, _slots, i, _count - i);
        _slots[_count] = default;
    }

    int IndexOf(IPosedRig rig)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_slots[i].Rig, rig)) return i;
        return -1;
    }

    /// <summary>Poses every registered rig that a camera drew in the last frame (or every rig when that is not known) with the frame's scaled time.</summary>
    protected internal override void Animate()
    {
        float dt = Time.deltaTime;
        var render = EngineRuntime.Current.FindSystem<RenderSystem>();
        bool known = Visibility.KnownIn(render);
        var slots = _slots;
        int count = _count;
        if (!ReferenceEquals(render, _unseenIn))
        {
            _unseenIn = render;
            for (int i = 0; i < count; i++) slots[i].UnseenAt = -1;
        }
        long joins = render?.DrawnJoins ?? -1;
        // Posing calls no game code, so the list cannot change under the loop.
        for (int i = 0; i < count; i++)
        {
            ref var slot = ref slots[i];
            float missed = slot.Missed;
            // Every rig is posed once before it may wait, so one that appears in view never shows its built stance.
            if (known && missed >= 0f && slot.UnseenAt == joins)
            {
                slot.Missed = missed + dt;
                continue;
            }
            var rig = slot.Rig;
            try
            {
                if (known && missed >= 0f && !rig.Seen(render))
                {
                    slot.Missed = missed + dt;
                    slot.UnseenAt = joins;
                    continue;
                }
                slot.UnseenAt = -1;
                slot.Missed = 0f;
                rig.Pose(dt + MathF.Max(0f, missed));
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Drops every registration.</summary>
    protected internal override void Shutdown()
    {
        Array.Clear(_slots, 0, _count);
        _count = 0;
        _unseenIn = null;
    }
}
