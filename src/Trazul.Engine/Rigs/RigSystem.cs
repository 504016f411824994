namespace Trazul.Engine.Rigs;

/// <summary>
/// Poses every enabled <see cref="HumanoidRig"/>, <see cref="FishRig"/>, <see cref="BirdRig"/> and <see cref="QuadrupedRig"/> in the animation phase, after the
/// animation system (a higher <see cref="Order"/> within that phase), so a rig reads the states, times, parameters and
/// IK goals its animator settled on this frame and <c>LateUpdate</c> already sees the posed parts.
/// </summary>
public sealed class RigSystem : EngineSystem, IMemberSystem
{
    readonly List<IPosedRig> _rigs = new();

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
    public int rigCount => _rigs.Count;

    internal void Register(IPosedRig rig) { if (!_rigs.Contains(rig)) _rigs.Add(rig); }
    internal void Unregister(IPosedRig rig) => _rigs.Remove(rig);

    /// <summary>Poses every registered rig with the frame's scaled time.</summary>
    protected internal override void Animate()
    {
        float dt = Time.deltaTime;
        // Posing calls no game code, so the list cannot change under the loop.
        for (int i = 0; i < _rigs.Count; i++)
        {
            try { _rigs[i].Pose(dt); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Drops every registration.</summary>
    protected internal override void Shutdown() => _rigs.Clear();
}
