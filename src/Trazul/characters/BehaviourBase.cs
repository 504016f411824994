namespace KelvoEngine;

/// <summary>
/// A pluggable activity of a character (walking the world, serving, fighting). The characters' own activities are
/// built later; the kinds are fixed now because the game manager asks the player for one by kind when play resumes.
/// </summary>
public abstract class BehaviourBase
{
    /// <summary>The activity kinds a character can be asked to start.</summary>
    public enum EBehaviour
    {
        NONE = 0,
        PLAYER_MOVE_ON_WORLD = 1,
    }

    /// <summary>The kind this activity answers to.</summary>
    public abstract EBehaviour _pBehaviourType { get; }

    /// <summary>The character running this activity; null while it is not running.</summary>
    public CharacterBase? _pOwner { get; private set; }

    internal void AttachOwner(CharacterBase? owner) => _pOwner = owner;

    /// <summary>Called when the character switches to this activity.</summary>
    public virtual void OnStart(CharacterBase character) { }

    /// <summary>Called when the character leaves this activity.</summary>
    public virtual void OnStop(CharacterBase character) { }
}
