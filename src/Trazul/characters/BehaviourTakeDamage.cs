/*
 * Throws the character back by tween instead of navigation: Start halts its coroutines and agent,
 * then jumps it to a nav mesh point behind it. The jump's end calls Complete, which Start calls
 * directly when no point is found. Complete starts the sink and finishes the activity at once, so
 * the sink tween outlives it.
 */
using Trazul.Engine;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>The knock-back-and-sink activity: the character is thrown back, sinks into the ground and goes.</summary>
public class BehaviourTakeDamage : BehaviourBase
{
    public new const string LOG_TAG = "[BehaviourTakeDamage] ";
    public const float KNOCK_BACK_DISTANCE = 4f;
    public const float KNOCK_BACK_SEARCH_RADIUS = 5f;
    public const float SINK_DEPTH = 1f;
    public const float SINK_DURATION = 2f;

    public override EBehaviour _pBehaviour => EBehaviour.TAKE_DAMAGE;

    public override void Start(object[]? parameters)
    {
        base.Start(parameters);
        var character = _character;
        if (character == null) return;
        character.StopAllCoroutines();
        character.ToggleNavAgent(false);

        var t = character._pTransform;
        // Facing +Z at z = 10 gives z = 6; the search radius exceeds this distance, so the landing
        // may even be the starting spot.
        var target = t.position - t.forward * KNOCK_BACK_DISTANCE;
        var world = GameManager._pStaticWorld;
        // With no world, -1 sets every mask bit, excluding no area.
        int mask = world != null ? world.GetNavMeshLayerMask() : -1;
        if (GameManager.TryGetValidPositionOnNavMesh(target, KNOCK_BACK_SEARCH_RADIUS, mask, out var landing))
            t.DOJump(landing, 2f, 1, 0.25f).SetEase(Ease.Linear).OnComplete(Complete);
        else
            Complete();
    }

    void Complete()
    {
        var character = _character;
        if (character == null) return;
        var t = character._pTransform;
        var obj = character.gameObject;
        t.DOMoveY(t.position.Y - SINK_DEPTH, SINK_DURATION).SetEase(Ease.InQuad).OnComplete(() =>
        {
            // The object may be destroyed during the two-second sink.
            if (EngineObject.IsAlive(obj)) obj.SetActive(false);
        });
        // The character has no activity while it sinks.
        Finish();
    }
}
