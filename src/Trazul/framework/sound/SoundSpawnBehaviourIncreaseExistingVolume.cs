using Trazul.Engine.Audio;

namespace KelvoEngine;

/// <summary>Raises the volume of the group's playing sound by 0.1 per further request.</summary>
public class SoundSpawnBehaviourIncreaseExistingVolume : SoundSpawnBehaviourBase
{
    public override string _pBehaviourName => "SoundSpawnBehaviourIncreaseExistingVolume";
    public override CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.MODIFY_THEN_CREATE_IF_NONE_EXIST;
    public override bool _pRetrigger => false;
    public override void OnSoundPlay(AudioSource source) { }
    public override void OnSoundContinue(AudioSource source) => source.volume += 0.1f;
}
