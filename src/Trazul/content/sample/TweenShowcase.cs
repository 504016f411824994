using Trazul.Engine;

namespace Trazul.Content.Sample;

/// <summary>
/// The tweening corner of the sample scene: a cube that hops back and forth and squashes on landing, a cube that
/// punches and shakes now and then, and a cube that spins and bobs on endless loops.
/// </summary>
public sealed class TweenShowcase : ISampleShowcase
{
    /// <summary>Distance between the showcase's cubes, in world units.</summary>
    const float Spacing = 4f;

    /// <inheritdoc />
    public int Order => 70;

    /// <inheritdoc />
    public void Build(Vector3 origin)
    {
        var root = new GameObject("Tween showcase");
        root.transform.position = origin;
        Cube(root.transform, "Jumping cube", new Vector3(-Spacing, 0.5f, 0f), TweenShowcaseMotion.Kind.Jump);
        Cube(root.transform, "Punching cube", new Vector3(0f, 0.5f, 0f), TweenShowcaseMotion.Kind.Punch);
        Cube(root.transform, "Spinning cube", new Vector3(Spacing, 0.5f, 0f), TweenShowcaseMotion.Kind.Spin);
    }

    static void Cube(Transform parent, string name, Vector3 localPosition, TweenShowcaseMotion.Kind kind)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var motion = go.AddComponent<TweenShowcaseMotion>();
        motion.kind = kind;
        motion.hopDistance = Spacing * 0.5f;
    }
}
