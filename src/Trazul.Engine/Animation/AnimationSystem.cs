namespace Trazul.Engine.Animation;

/// <summary>
/// Evaluates the runtime's animators and legacy clip players in the animation phase (after tweens, before LateUpdate),
/// each with scaled time unless it asks for unscaled time. Components enabled or disabled by an event or callback
/// during the phase take effect from the next component on.
/// </summary>
public sealed class AnimationSystem : EngineSystem, IMemberSystem
{
    public override int Order => SystemOrder.Animation;

    void IMemberSystem.Join(Behaviour member)
    {
        switch (member)
        {
            case Animator a: Register(a); break;
            case Animation a: Register(a); break;
            default: throw new InvalidOperationException($"AnimationSystem takes no {member.GetType().Name}");
        }
    }

    void IMemberSystem.Leave(Behaviour member)
    {
        switch (member)
        {
            case Animator a: Unregister(a); break;
            case Animation a: Unregister(a); break;
        }
    }

    readonly List<Animator> _animators = new();
    readonly List<Animation> _players = new();
    readonly List<Animator> _animatorPass = new();
    readonly List<Animation> _playerPass = new();

    /// <summary>Animators registered (enabled on active objects).</summary>
    public int animatorCount => _animators.Count;

    internal void Register(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Unregister(Animator a) => _animators.Remove(a);
    internal void Register(Animation a) { if (!_players.Contains(a)) _players.Add(a); }
    internal void Unregister(Animation a) => _players.Remove(a);

    /// <summary>Evaluates every registered animator, then every legacy clip player.</summary>
    protected internal override void Animate()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        // A pass over a copy: callbacks may enable, disable or destroy animators.
        _animatorPass.Clear();
        _animatorPass.AddRange(_animators);
        for (int i = 0; i < _animatorPass.Count; i++)
        {
            var a = _animatorPass[i];
            if (a.IsDestroyed || !a.isActiveAndEnabled) continue;
            try { a.Evaluate(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled); }
            catch (Exception e) { Debug.LogException(e, a); }
        }
        _animatorPass.Clear();
        _playerPass.Clear();
        _playerPass.AddRange(_players);
        for (int i = 0; i < _playerPass.Count; i++)
        {
            var p = _playerPass[i];
            if (p.IsDestroyed || !p.isActiveAndEnabled) continue;
            try { p.Step(p.unscaledTime ? unscaled : scaled); }
            catch (Exception e) { Debug.LogException(e, p); }
        }
        _playerPass.Clear();
    }

    /// <summary>Drops every registration (the runtime is shutting down).</summary>
    protected internal override void Shutdown()
    {
        _animators.Clear();
        _players.Clear();
    }
}
