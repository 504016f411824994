using Trazul.Engine;
using Trazul.Engine.Physics;

namespace KelvoEngine;

/// <summary>Extra gravity on a rigid body: a downward force of its mass times the multiplier every physics step.</summary>
public class ArtificialGravity : Behaviour
{
    public const string LOG_TAG = "[ArtificialGravity] ";

    [NonSerialized] public Rigidbody? rb;
    public float _gravityMultiplier = 1f;

    protected override void Start() => rb = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (rb == null) return;
        rb.AddForce(new Vector3(0f, -rb.mass * _gravityMultiplier, 0f), ForceMode.Force);
    }
}
