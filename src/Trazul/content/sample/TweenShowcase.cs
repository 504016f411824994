using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace Trazul.Content.Sample;

/// <summary>
/// The tweening corner of the sample scene: a cube that hops back and forth and squashes on landing, a cube that
/// punches and shakes now and then, and a cube that spins, bobs and pulses its colour on endless loops.
/// </summary>
public sealed class TweenShowcase : ISampleShowcase
{
    /// <summary>Edge of each cube, in world units.</summary>
    const float CubeSize = 4f;

    /// <summary>Distance between the cubes, in world units.</summary>
    const float Spacing = 12f;

    /// <inheritdoc />
    public int Order => 70;

    /// <inheritdoc />
    public void Build(Vector3 origin)
    {
        var root = new GameObject("Tween Showcase");
        root.transform.position = origin;
        Cube(root.transform, "Jumping Cube", -Spacing, new Color(0.95f, 0.55f, 0.2f, 1f), TweenShowcaseMotion.Kind.Jump);
        Cube(root.transform, "Punching Cube", 0f, new Color(0.85f, 0.25f, 0.45f, 1f), TweenShowcaseMotion.Kind.Punch);
        Cube(root.transform, "Spinning Cube", Spacing, new Color(0.3f, 0.6f, 0.95f, 1f), TweenShowcaseMotion.Kind.Spin);
    }

    static void Cube(Transform root, string name, float x, Color color, TweenShowcaseMotion.Kind kind)
    {
        var position = root.position + new Vector3(x, CubeSize * 0.5f, 0f);
        var go = SampleScene.Shape(PrimitiveType.Cube, name, position, new Vector3(CubeSize), color);
        go.transform.SetParent(root, true);
        var motion = go.AddComponent<TweenShowcaseMotion>();
        motion.kind = kind;
        motion.hopDistance = Spacing * 0.5f;
        motion.hopHeight = CubeSize * 1.5f;
        motion.bobHeight = CubeSize * 0.5f;
    }
}
