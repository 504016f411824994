using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Physics;
using Trazul.Engine.Rigs;

namespace KelvoEngine;

/// <summary>
/// Switches a character model between animator-driven and physics-driven: the loose parts under
/// <see cref="RagdollRoot"/> (bodies, joints, colliders) ride still with the model while the animator plays, and fall
/// under gravity when the ragdoll is on; the figure itself collapses procedurally.
/// </summary>
public class RagdollEnabler : Behaviour
{
    public const string LOG_TAG = "[RagdollEnabler] ";

    /// <summary>The model's animator.</summary>
    public Animator? animator;
    public Transform? RagdollRoot;

    [NonSerialized] public Rigidbody[] _rigidBodies = Array.Empty<Rigidbody>();
    [NonSerialized] public CharacterJoint[] _joints = Array.Empty<CharacterJoint>();
    [NonSerialized] public Collider[] _colliders = Array.Empty<Collider>();
    [NonSerialized] bool _isRagdoll;

    /// <summary>True while the physics bodies drive the model.</summary>
    public bool _pIsRagdoll => _isRagdoll;

    protected override void Awake()
    {
        if (RagdollRoot != null)
        {
            _rigidBodies = RagdollRoot.GetComponentsInChildren<Rigidbody>();
            _joints = RagdollRoot.GetComponentsInChildren<CharacterJoint>();
            _colliders = RagdollRoot.GetComponentsInChildren<Collider>();
        }
        EnableAnimator();
    }

    /// <summary>Animator on; the parts held still with the model, colliding with nothing.</summary>
    public void EnableAnimator()
    {
        _isRagdoll = false;
        if (animator != null) animator.enabled = true;
        SetFigureCollapsed(false);
        foreach (var j in _joints) if (j != null) j.enableCollision = false;
        foreach (var c in _colliders) if (c != null) c.enabled = false;
        foreach (var b in _rigidBodies)
        {
            if (b == null) continue;
            b.detectCollisions = false;
            b.useGravity = false;
            b.isKinematic = true;
        }
    }

    /// <summary>Animator off; the figure collapses and the parts fall from rest.</summary>
    public void EnableRagdoll()
    {
        _isRagdoll = true;
        if (animator != null) animator.enabled = false;
        SetFigureCollapsed(true);
        foreach (var j in _joints) if (j != null) j.enableCollision = true;
        foreach (var c in _colliders) if (c != null) c.enabled = true;
        foreach (var b in _rigidBodies)
        {
            if (b == null) continue;
            b.isKinematic = false;
            b.velocity = Vector3.Zero;
            b.detectCollisions = true;
            b.useGravity = true;
        }
    }

    void SetFigureCollapsed(bool collapsed)
    {
        if (animator == null) return;
        var rig = animator.GetComponent<HumanoidRig>();
        if (rig != null) rig.ragdoll = collapsed;
    }
}
