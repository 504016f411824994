namespace Trazul.Engine.Physics;

/// <summary>A joint meant to hold two bodies rigidly together (settings only; see <see cref="Joint"/>).</summary>
public sealed class FixedJoint : Joint
{
}
