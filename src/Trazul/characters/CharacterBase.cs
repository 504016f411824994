using Trazul.Engine;
using Trazul.Engine.Animation;

namespace KelvoEngine;

/// <summary>
/// Base of every walking character. Holds what the world reads of a character (its animator, the cell under its
/// feet, its position) and the activity switch the game manager uses when play resumes.
/// </summary>
public class CharacterBase : Behaviour
{
    public const string LOG_TAG = "[CharacterBase] ";

    /// <summary>The character's animator (found on the character or below it when not set).</summary>
    public Animator? _animator;

    /// <summary>The cell under the character's feet; kept by the character's movement, read by the world props.</summary>
    [NonSerialized] public Tile? _tileUnderFoot;

    /// <summary>The activities this character offers, by kind.</summary>
    [NonSerialized] protected readonly List<BehaviourBase> _behaviours = new();

    [NonSerialized] BehaviourBase? _currentBehaviour;

    /// <summary>World position of the character.</summary>
    public Vector3 _pPosition => transform.position;

    /// <summary>The activity running now; null before one was started.</summary>
    public BehaviourBase? _pCurrentBehaviour => _currentBehaviour;

    /// <summary>The kind of the running activity, <see cref="BehaviourBase.EBehaviour.NONE"/> when none runs.</summary>
    public BehaviourBase.EBehaviour _pCurrentBehaviourType =>
        _currentBehaviour == null ? BehaviourBase.EBehaviour.NONE : _currentBehaviour._pBehaviourType;

    protected override void Awake()
    {
        if (_animator == null) _animator = GetComponentInChildren<Animator>(true);
    }

    /// <summary>Offers an activity; a second one of the same kind replaces the first.</summary>
    public void AddBehaviour(BehaviourBase behaviour)
    {
        for (int i = 0; i < _behaviours.Count; i++)
        {
            if (_behaviours[i]._pBehaviourType != behaviour._pBehaviourType) continue;
            _behaviours[i] = behaviour;
            return;
        }
        _behaviours.Add(behaviour);
    }

    /// <summary>
    /// Switches to the activity of that kind. A kind the character does not offer keeps the current activity and
    /// answers false; asking for the running kind again answers true and restarts nothing.
    /// </summary>
    public virtual bool TryStartBehaviour(BehaviourBase.EBehaviour behaviourType)
    {
        if (_currentBehaviour != null && _currentBehaviour._pBehaviourType == behaviourType) return true;
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var candidate = _behaviours[i];
            if (candidate._pBehaviourType != behaviourType) continue;
            if (_currentBehaviour != null)
            {
                _currentBehaviour.OnStop(this);
                _currentBehaviour.AttachOwner(null);
            }
            _currentBehaviour = candidate;
            candidate.AttachOwner(this);
            candidate.OnStart(this);
            return true;
        }
        Debug.Log(LOG_TAG + "TryStartBehaviour: no behaviour " + behaviourType + " on " + name);
        return false;
    }
}
