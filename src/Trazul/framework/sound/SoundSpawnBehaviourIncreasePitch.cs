using Trazul.Engine.Audio;

namespace KelvoEngine;

/// <summary>Raises the pitch of the group's playing sound by 0.1 per further request.</summary>
public class SoundSpawnBehaviourIncreasePitch : SoundSpawnBehaviourBase
{
    public override string _pBehaviourName => "SoundSpawnBehaviourIncreasePitch";
    public override CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.MODIFY_THEN_CREATE_IF_NONE_EXIST;
    public override bool _pRetrigger => false;
    public override void OnSoundPlay(AudioSource source) { }
    public override void OnSoundContinue(AudioSource source) => source.pitch += 0.1f;
}
