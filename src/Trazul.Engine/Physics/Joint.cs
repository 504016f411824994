namespace Trazul.Engine.Physics;

/// <summary>
/// Base of joints: a link from this object's rigid body to <see cref="connectedBody"/> (or to the world when null).
/// Joints keep their settings for game code and tools; the simulation does not enforce them, so jointed bodies move
/// on their own (a ragdoll collapses part by part).
/// </summary>
public abstract class Joint : Behaviour
{
    [SerializeField] Rigidbody? _connectedBody;
    [SerializeField] Vector3 _anchor;
    [SerializeField] Vector3 _connectedAnchor;
    [SerializeField] Vector3 _axis = Vector3.UnitX;
    [SerializeField] bool _autoConfigureConnectedAnchor = true;
    [SerializeField] float _breakForce = float.PositiveInfinity;
    [SerializeField] float _breakTorque = float.PositiveInfinity;
    [SerializeField] bool _enableCollision;
    [SerializeField] bool _enablePreprocessing = true;
    [SerializeField] float _massScale = 1f;
    [SerializeField] float _connectedMassScale = 1f;

    /// <summary>The body at the other end, or null for the world.</summary>
    public Rigidbody? connectedBody { get => _connectedBody; set => _connectedBody = value; }
    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 anchor { get => _anchor; set => _anchor = value; }
    /// <summary>The joint point in the connected body's local space (world space without one).</summary>
    public Vector3 connectedAnchor { get => _connectedAnchor; set => _connectedAnchor = value; }
    /// <summary>The main axis in local space.</summary>
    public Vector3 axis { get => _axis; set => _axis = value; }
    /// <summary>Whether the connected anchor follows the anchor.</summary>
    public bool autoConfigureConnectedAnchor { get => _autoConfigureConnectedAnchor; set => _autoConfigureConnectedAnchor = value; }
    /// <summary>The force that would break the joint (kept; joints do not break).</summary>
    public float breakForce { get => _breakForce; set => _breakForce = value; }
    /// <summary>The torque that would break the joint (kept; joints do not break).</summary>
    public float breakTorque { get => _breakTorque; set => _breakTorque = value; }
    /// <summary>Whether the two bodies collide with each other (kept).</summary>
    public bool enableCollision { get => _enableCollision; set => _enableCollision = value; }
    /// <summary>Solver preprocessing (kept).</summary>
    public bool enablePreprocessing { get => _enablePreprocessing; set => _enablePreprocessing = value; }
    /// <summary>Mass scale of this body in the joint (kept).</summary>
    public float massScale { get => _massScale; set => _massScale = value; }
    /// <summary>Mass scale of the connected body in the joint (kept).</summary>
    public float connectedMassScale { get => _connectedMassScale; set => _connectedMassScale = value; }

    /// <summary>The anchor in world space.</summary>
    public Vector3 worldAnchor => transform.TransformPoint(_anchor);
}
