using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Turns the events of a character's clips (reached by name: "OnAttack", "OnStartAttack", "OnFootStep") into
/// events the character's code listens to.
/// </summary>
public class AnimationEvents : Behaviour
{
    public const string LOG_TAG = "[AnimationEvents] ";

    Action? _onAttack;
    Action? _onStartAttack;
    Action? _onFootStep;

    public event Action? _OnAttack { add => _onAttack += value; remove => _onAttack -= value; }
    public event Action? _OnStartAttack { add => _onStartAttack += value; remove => _onStartAttack -= value; }
    public event Action? _OnFootStep { add => _onFootStep += value; remove => _onFootStep -= value; }

    /// <summary>True while anything listens to the attack event.</summary>
    public bool _pHasAttackListeners => _onAttack is not null;

    public void OnAttack() => _onAttack?.Invoke();
    public void OnStartAttack() => _onStartAttack?.Invoke();
    public void OnFootStep() => _onFootStep?.Invoke();

    protected override void OnDestroy()
    {
        _onAttack = null;
        _onStartAttack = null;
        _onFootStep = null;
    }
}
