namespace KelvoEngine;

/// <summary>Restarts the group's playing sound instead of starting a second one.</summary>
public class SoundSpawnBehaviourRetrigger : SoundSpawnBehaviourBase
{
    public override string _pBehaviourName => "SoundSpawnBehaviourRetrigger";
    public override CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.MODIFY_THEN_CREATE_IF_NONE_EXIST;
    public override bool _pRetrigger => true;
}
