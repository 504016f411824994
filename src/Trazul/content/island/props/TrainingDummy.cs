using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The training dummy: a character bumping into its sphere pushes it back and sits it down; as a character itself it can
/// be another one's enemy.
/// </summary>
public static class TrainingDummy
{
    public const string LOG_TAG = "[TrainingDummy] ";

    public static CharacterHitAnim Wire(GameObject dummy, GameObject bumpVolume)
    {
        // A character, so that another one can take it for its enemy: that one's attack then hurts it.
        dummy.AddComponent<CharacterBase>();
        var hit = dummy.AddComponent<CharacterHitAnim>();
        hit._hitType = CharacterHitAnim.HitType.PUSH_BACK;
        hit._movementScale = FloorTuning.DUMMY_MOVEMENT_SCALE;
        hit._impactAnimName = FloorTuning.DUMMY_IMPACT_ANIM;
        var sender = bumpVolume.AddComponent<TriggerCollisionSender>();
        sender._OnTriggerEnter = new UIEvent<GameObject>();
        // Only characters bump it: the cell's own box and the stations around it overlap the sphere too.
        sender._OnTriggerEnter.AddListener(other =>
        {
            if (other != null && (other.CompareTag(GlobalDefines.TAG_PLAYER) || other.CompareTag(GlobalDefines.TAG_HELPER) || other.CompareTag(GlobalDefines.TAG_CUSTOMER)))
                hit.OnImpact();
        });
        return hit;
    }
}
