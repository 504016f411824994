namespace KelvoEngine;

/// <summary>The player's walking activity: every frame it walks, finds the cell under foot and buys the faced cell.</summary>
public class BehaviourPlayerMoveOnWorld : BehaviourBase
{
    public new const string LOG_TAG = "[BehaviourPlayerMoveOnWorld] ";

    public override EBehaviour _pBehaviour => EBehaviour.PLAYER_MOVE_ON_WORLD;

    public override void Start(object[]? parameters)
    {
        base.Start(parameters);
        var character = _character;
        if (character == null) return;
        character.ResetAnimatorLocalTransform();
        character.SetMove();
        var world = GameManager._pStaticWorld;
        if (world != null) character.SetNavMeshAgentAreaMask(world.GetNavMeshLayerMask());
        // Movement holds are not touched here: a hold ends with its holder, not with the start of a walk.
        GameManager.SwitchCamera(GameManager.ECamera.FOLLOW_AIM_AT);
        GameManager.SetCameraFOV(GameManager.ECamera.FOLLOW_AIM_AT, GameManager.DEFAULT_FOV);
        GameManager.ToggleAllTileLockedVisuals(true);
    }

    public override void OnUpdate(float deltaTime)
    {
        var character = _character;
        if (character == null) return;
        character.UpdateLocomotion(deltaTime);
        character.UpdateTileUnderFoot();
        character.UpdateTilePurchasing();
    }

    public override void Finish() => base.Finish();
    public override void Abort() => base.Abort();
}
