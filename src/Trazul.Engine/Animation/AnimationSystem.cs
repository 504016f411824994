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
    // A list as it stood when the pass over it began, copied only when a callback registers or unregisters during
    // that pass: most frames nothing joins or leaves, and the passes walk the lists themselves.
    readonly List<Animator> _animatorPass = new();
    readonly List<Animation> _playerPass = new();
    bool _walkingAnimators, _walkingPlayers, _animatorsCopied, _playersCopied;

    /// <summary>Animators registered (enabled on active objects).</summary>
    public int animatorCount => _animators.Count;

    internal void Register(Animator a)
    {
        if (_animators.Contains(a)) return;
        BeforeAnimatorsChange();
        _animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        int i = _animators.IndexOf(a);
        if (i < 0) return;
        BeforeAnimatorsChange();
        _animators.RemoveAt(i);
    }

    internal void Register(Animation a)
    {
        if (_players.Contains(a)) return;
        BeforePlayersChange();
        _players.Add(a);
    }

    internal void Unregister(Animation a)
    {
        int i = _players.IndexOf(a);
        if (i < 0) return;
        BeforePlayersChange();
        _players.RemoveAt(i);
    }

    void BeforeAnimatorsChange()
    {
        if (!_walkingAnimators || _animatorsCopied) return;
        _animatorPass.AddRange(_animators);
        _animatorsCopied = true;
    }

    void BeforePlayersChange()
    {
        if (!_walkingPlayers || _playersCopied) return;
        _playerPass.AddRange(_players);
        _playersCopied = true;
    }

    /// <summary>
    /// Evaluates every registered animator, then every legacy clip player, each list as it stood when its pass began:
    /// one registered by a callback during the phase waits for the next frame.
    /// </summary>
    protected internal override void Animate()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        try
        {
            _walkingAnimators = true;
            for (int i = 0; ; i++)
            {
                var pass = _animatorsCopied ? _animatorPass : _animators;
                if (i >= pass.Count) break;
                var a = pass[i];
                if (a.IsDestroyed || !a.isActiveAndEnabled) continue;
                try { a.Evaluate(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled); }
                catch (Exception e) { Debug.LogException(e, a); }
            }
            _walkingAnimators = false;
            _walkingPlayers = true;
            for (int i = 0; ; i++)
            {
                var pass = _playersCopied ? _playerPass : _players;
                if (i >= pass.Count) break;
                var p = pass[i];
                if (p.IsDestroyed || !p.isActiveAndEnabled) continue;
                try { p.Step(p.unscaledTime ? unscaled : scaled); }
                catch (Exception e) { Debug.LogException(e, p); }
            }
        }
        finally
        {
            _walkingAnimators = _walkingPlayers = _animatorsCopied = _playersCopied = false;
            _animatorPass.Clear();
            _playerPass.Clear();
        }
    }

    /// <summary>Drops every registration (the runtime is shutting down).</summary>
    protected internal override void Shutdown()
    {
        _animators.Clear();
        _players.Clear();
    }
}
