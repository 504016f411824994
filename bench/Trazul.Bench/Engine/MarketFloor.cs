using System.Numerics;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Physics;

namespace Trazul.Bench.Engine;

/// <summary>
/// The market floor the contact benchmarks step: 40 station volumes with kinematic bodies (so neighbours overlapping
/// each other pair too), each with the script under test, 90 figures with kinematic bodies standing in them and 10
/// walking between them, a third of all figures tagged "Player". Nearly every contact goes on untouched from step to
/// step.
/// </summary>
sealed class MarketFloor : IDisposable
{
    const int Stations = 40, Standing = 90, Walking = 10;

    readonly HeadlessHost _host = new(0.02f);
    readonly PhysicsWorld _world;
    readonly Transform[] _walkers = new Transform[Walking];
    int _tick;

    MarketFloor() => _world = _host.Runtime.GetSystem<PhysicsWorld>();

    /// <summary>Builds the floor with a <typeparamref name="TStation"/> on every station and steps it 600 times.</summary>
    public static MarketFloor Build<TStation>() where TStation : Behaviour, new()
    {
        var floor = new MarketFloor();
        for (int i = 0; i < Stations; i++)
        {
            var go = new GameObject("station" + i);
            go.transform.position = new Vector3((i % 10) * 5.5f, 1f, (i / 10) * 5.5f);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(6, 2, 6);
            box.isTrigger = true;
            go.AddComponent<Rigidbody>().isKinematic = true;
            go.AddComponent<TStation>();
        }
        var random = new Random(7);
        for (int i = 0; i < Standing + Walking; i++)
        {
            var go = new GameObject("figure" + i);
            go.tag = i % 3 == 0 ? "Player" : "Untagged";
            go.transform.position = new Vector3(random.NextSingle() * 50f, 0.9f, random.NextSingle() * 17f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.3f;
            capsule.height = 1.8f;
            go.AddComponent<Rigidbody>().isKinematic = true;
            if (i >= Standing) floor._walkers[i - Standing] = go.transform;
        }
        for (int i = 0; i < 600; i++) floor.FixedStep();
        return floor;
    }

    /// <summary>Moves the walkers one step along their lines and runs one physics fixed step.</summary>
    public void FixedStep()
    {
        _tick++;
        for (int i = 0; i < Walking; i++)
        {
            // Slow lines across the floor and back, in and out of the stations.
            float t = ((_tick + i * 37) % 1000) / 1000f;
            float x = (t < 0.5f ? t : 1f - t) * 2f * 50f;
            _walkers[i].position = new Vector3(x, 0.9f, i * 1.7f);
        }
        _world.FixedStep();
    }

    /// <summary>Shuts the floor's host down.</summary>
    public void Dispose() => _host.Dispose();
}
