namespace Trazul.Engine.Animation;

/// <summary>
/// A behaviour on an animator's object that sets IK goals. The animator calls it once per layer with IK enabled,
/// after that layer was evaluated in the animation phase; goals set there are what the rig uses this frame.
/// </summary>
public interface IAnimatorIKHandler
{
    /// <summary>The IK pass of a layer: set goals with <see cref="Animator.SetIKPosition"/> and friends.</summary>
    void OnAnimatorIK(int layerIndex);
}
