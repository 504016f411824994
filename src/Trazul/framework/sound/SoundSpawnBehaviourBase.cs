using Trazul.Engine.Audio;

namespace KelvoEngine;

/// <summary>
/// Decides whether a sound request takes a new source, changes the one already playing its group, or restarts it.
/// One instance per behaviour is registered by name.
/// </summary>
public class SoundSpawnBehaviourBase
{
    public enum CREATION_BEHAVIOUR
    {
        CREATE_NEW = 0,
        MODIFY_THEN_CREATE_IF_NONE_EXIST = 1,
        ALWAYS_MODIFY = 2,
    }

    // State of one run; see RunScope.
    sealed class RunState
    {
        public Dictionary<string, SoundSpawnBehaviourBase> _allBehaviours = new(StringComparer.Ordinal);
    }

    static RunState S => RunScope.Get<RunState>();

    public virtual string _pBehaviourName => "SoundSpawnBehaviourBase";
    public virtual CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.CREATE_NEW;
    /// <summary>Whether a modified request restarts the sound.</summary>
    public virtual bool _pRetrigger => true;
    /// <summary>Called when the source starts playing.</summary>
    public virtual void OnSoundPlay(AudioSource source) { }
    /// <summary>Called when a request modifies a playing sound without restarting it.</summary>
    public virtual void OnSoundContinue(AudioSource source) { }

    /// <summary>Stores one instance of <typeparamref name="T"/> under its name, replacing an earlier one.</summary>
    public static void Register<T>() where T : SoundSpawnBehaviourBase, new()
    {
        var b = new T();
        S._allBehaviours[b._pBehaviourName] = b;
    }

    /// <summary>The registered behaviour of that name; an unknown name is a programming error and throws.</summary>
    public static SoundSpawnBehaviourBase Get(string name)
    {
        if (name is not null && S._allBehaviours.TryGetValue(name, out var b)) return b;
        throw new KeyNotFoundException("Sound spawn behaviour '" + name + "' is not registered");
    }
}
