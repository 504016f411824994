using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;

namespace Trazul.Content.Sample;

/// <summary>
/// The physics corner of the sample scene: a slab with three trigger volumes on it that change colour while something
/// is inside, crates, balls and a capsule dropped onto the slab through the volumes again and again (press one to drop
/// it at once), and a sweeper moved by its transform (no rigid body) that walks through every volume.
/// </summary>
public sealed class PhysicsShowcase : ISampleShowcase
{
    /// <summary>Where the volumes stand, relative to the showcase's origin.</summary>
    static readonly Vector3[] VolumePlaces = [new(-9f, 2f, 0f), new(0f, 2f, 0f), new(9f, 2f, 0f)];

    public int Order => 30;

    public void Build(Vector3 origin)
    {
        var root = new GameObject("Physics Showcase");
        root.transform.position = origin;

        var slab = SampleScene.Shape(PrimitiveType.Cube, "Physics Slab", origin + new Vector3(0f, 0.5f, 0f), new Vector3(30f, 1f, 14f), new Color(0.55f, 0.52f, 0.48f, 1f));
        slab.transform.SetParent(root.transform, true);

        for (int i = 0; i < VolumePlaces.Length; i++)
        {
            var volume = SampleScene.Shape(PrimitiveType.Cube, $"Trigger Volume {i + 1}", origin + VolumePlaces[i] + new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f), Color.white);
            volume.transform.SetParent(root.transform, true);
            // The primitive's own box becomes the trigger: a second, solid box would catch what should pass through.
            volume.GetComponent<BoxCollider>()!.isTrigger = true;
            volume.AddComponent<SampleTriggerVolume>();
        }

        Drop(root, PrimitiveType.Cube, "Falling Crate", origin + new Vector3(-9f, 12f, 0.5f), new Color(0.75f, 0.5f, 0.25f, 1f));
        Drop(root, PrimitiveType.Sphere, "Falling Ball", origin + new Vector3(0f, 14f, -0.5f), new Color(0.85f, 0.25f, 0.3f, 1f));
        Drop(root, PrimitiveType.Capsule, "Falling Capsule", origin + new Vector3(9f, 16f, 0f), new Color(0.3f, 0.7f, 0.45f, 1f));
        Drop(root, PrimitiveType.Cube, "Falling Crate 2", origin + new Vector3(4.5f, 18f, 1.5f), new Color(0.7f, 0.45f, 0.2f, 1f));

        var sweeper = SampleScene.Shape(PrimitiveType.Sphere, "Sweeper", origin + new Vector3(0f, 2.5f, -9f), new Vector3(1.5f), new Color(0.95f, 0.85f, 0.3f, 1f));
        sweeper.transform.SetParent(root.transform, true);
        // Moved by its transform; the kinematic body is what lets the trigger volumes hear it.
        sweeper.AddComponent<Rigidbody>().isKinematic = true;
        sweeper.AddComponent<SampleOrbiter>().center = origin + new Vector3(0f, 2.5f, 0f);
    }

    static void Drop(GameObject root, PrimitiveType type, string name, Vector3 position, Color color)
    {
        var go = SampleScene.Shape(type, name, position, new Vector3(1.5f), color);
        go.transform.SetParent(root.transform, true);
        go.AddComponent<Rigidbody>().mass = 2f; // the primitive brings its collider
        go.AddComponent<SampleDropper>();
    }
}
