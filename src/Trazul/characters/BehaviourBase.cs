namespace KelvoEngine;

/// <summary>
/// A pluggable activity of a character (walking the world, serving, fighting). A character makes one object per
/// kind it offers when it is created and runs at most one of them at a time. A running activity that asked for
/// updates is called every frame through the shared per-frame list, and only while it runs.
/// </summary>
public abstract class BehaviourBase
{
    public const string LOG_TAG = "[BehaviourBase] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    /// <summary>The activity kinds a character can be asked to start.</summary>
    public enum EBehaviour
    {
        NONE = 0,
        PLAYER_MOVE_ON_WORLD = 1,
        PLAYER_WAIT_FOR_EAGLE = 2,
        TAKE_DAMAGE = 3,
        PREY_MOVE_ON_WILDERNESS = 4,
        PREY_GRABBED_BY_EAGLE = 5,
        CUSTOMER_MOVE_ON_WORLD = 6,
        HELPER_MOVE_ON_WORLD = 7,
        WAR_ENEMY_MOVE_ON_WORLD = 8,
    }

    protected CharacterBase? _character;
    protected bool _requiresUpdate;
    protected object[]? _parameters;
    EBehaviour _behaviourValue;
    UpdateManager.UpdateHandler.OnUpdate? _updateBinding;
    bool _registered;

    /// <summary>The kind this activity answers to. Concrete activities return their fixed kind.</summary>
    public virtual EBehaviour _pBehaviour
    {
        get => _pBehaviourType;
        set => _behaviourValue = value;
    }

    /// <summary>The kind as a plain read; activities may override either this or <see cref="_pBehaviour"/>.</summary>
    public virtual EBehaviour _pBehaviourType => _behaviourValue;

    /// <summary>The character this activity belongs to.</summary>
    public CharacterBase? _pCharacter => _character;

    /// <summary>The character while this activity runs; null when it does not.</summary>
    public CharacterBase? _pOwner => _character != null && ReferenceEquals(_character._pCurrentBehaviour, this) ? _character : null;

    /// <summary>True while this activity is in the shared per-frame list.</summary>
    public bool _pIsRegisteredForUpdates => _registered;

    /// <summary>The parameters given to the last start.</summary>
    public object[]? _pParameters => _parameters;

    /// <summary>Binds the activity to its character; requiresUpdate puts it in the per-frame list while it runs.</summary>
    public virtual void Initialise(CharacterBase character, bool requiresUpdate)
    {
        _character = character;
        _requiresUpdate = requiresUpdate;
    }

    /// <summary>Begins the activity: per-frame registration, then the character's start notice.</summary>
    public virtual void Start(object[]? parameters)
    {
        _parameters = parameters;
        if (_requiresUpdate && !_registered)
        {
            // One binding for the object's life, so the removal below finds exactly what was added.
            _updateBinding ??= OnUpdate;
            UpdateManager.AddUpdate(_updateBinding);
            _registered = true;
        }
        if (_character != null) _character.OnBehaviourStart(_pBehaviour);
    }

    /// <summary>Called every frame while the activity runs (when it asked for updates).</summary>
    public virtual void OnUpdate(float deltaTime) { }

    /// <summary>Ends the activity normally.</summary>
    public virtual void Finish()
    {
        Unregister();
        if (_character != null) _character.OnBehaviourFinish(_pBehaviour);
    }

    /// <summary>Ends the activity early.</summary>
    public virtual void Abort()
    {
        Unregister();
        if (_character != null) _character.OnAbortBehaviour(_pBehaviour);
    }

    void Unregister()
    {
        if (!_registered) return;
        UpdateManager.RemoveUpdate(_updateBinding);
        _registered = false;
    }
}
