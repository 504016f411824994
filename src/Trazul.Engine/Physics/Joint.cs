namespace Trazul.Engine.Physics;

/// <summary>
/// Base of joints: a link from this object's rigid body to <see cref="connectedBody"/> (or to the world when null).
/// Joints keep their settings for game code and tools; the simulation does not enforce them, so jointed bodies move
/// on their own (a ragdoll collapses part by part).
/// </summary>
public abstract class Joint : Behaviour
{
    [SerializeField] Rigidbody? m_ConnectedBody;
    [SerializeField] Vector3 m_Anchor;
    [SerializeField] Vector3 m_ConnectedAnchor;
    [SerializeField] Vector3 m_Axis = Vector3.UnitX;
    [SerializeField] bool m_AutoConfigureConnectedAnchor = true;
    [SerializeField] float m_BreakForce = float.PositiveInfinity;
    [SerializeField] float m_BreakTorque = float.PositiveInfinity;
    [SerializeField] bool m_EnableCollision;
    [SerializeField] bool m_EnablePreprocessing = true;
    [SerializeField] float m_MassScale = 1f;
    [SerializeField] float m_ConnectedMassScale = 1f;

    /// <summary>The body at the other end, or null for the world.</summary>
    public Rigidbody? connectedBody { get => m_ConnectedBody; set => m_ConnectedBody = value; }
    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 anchor { get => m_Anchor; set => m_Anchor = value; }
    /// <summary>The joint point in the connected body's local space (world space without one).</summary>
    public Vector3 connectedAnchor { get => m_ConnectedAnchor; set => m_ConnectedAnchor = value; }
    /// <summary>The main axis in local space.</summary>
    public Vector3 axis { get => m_Axis; set => m_Axis = value; }
    /// <summary>Whether the connected anchor follows the anchor.</summary>
    public bool autoConfigureConnectedAnchor { get => m_AutoConfigureConnectedAnchor; set => m_AutoConfigureConnectedAnchor = value; }
    /// <summary>The force that would break the joint (kept; joints do not break).</summary>
    public float breakForce { get => m_BreakForce; set => m_BreakForce = value; }
    /// <summary>The torque that would break the joint (kept; joints do not break).</summary>
    public float breakTorque { get => m_BreakTorque; set => m_BreakTorque = value; }
    /// <summary>Whether the two bodies collide with each other (kept).</summary>
    public bool enableCollision { get => m_EnableCollision; set => m_EnableCollision = value; }
    /// <summary>Solver preprocessing (kept).</summary>
    public bool enablePreprocessing { get => m_EnablePreprocessing; set => m_EnablePreprocessing = value; }
    /// <summary>Mass scale of this body in the joint (kept).</summary>
    public float massScale { get => m_MassScale; set => m_MassScale = value; }
    /// <summary>Mass scale of the connected body in the joint (kept).</summary>
    public float connectedMassScale { get => m_ConnectedMassScale; set => m_ConnectedMassScale = value; }

    /// <summary>The anchor in world space.</summary>
    public Vector3 worldAnchor => transform.TransformPoint(m_Anchor);
}
