using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The sound of a throw, raised by name from the throwing clip.</summary>
public class DealDamageEvent : Behaviour
{
    public const string LOG_TAG = "[DealDamageEvent] ";
    public const string SOUND_GROUP = "EagleAttack";
    const string SPAWN_BEHAVIOUR = "SoundSpawnBehaviourBase";

    /// <summary>Animation event: plays the throw sound once, following this object.</summary>
    public void DealDamage()
    {
        var sound = SoundFacade._pInstance;
        if (sound == null) return;
        sound.PlayOneShotSFX(SOUND_GROUP, transform, 0f, null, null, SPAWN_BEHAVIOUR);
    }
}
