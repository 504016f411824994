using System.Collections;
using Trazul.Engine;

namespace Trazul.Content.Sample;

/// <summary>Circles a centre point (and spins) from a routine.</summary>
public sealed class SampleOrbiter : Behaviour
{
    /// <summary>The point circled.</summary>
    public Vector3 center;
    /// <summary>Degrees per second around the vertical axis.</summary>
    public float degreesPerSecond = 40f;

    protected override void Start() => StartCoroutine(Orbit());

    IEnumerator Orbit()
    {
        while (true)
        {
            transform.RotateAround(center, Vector3.UnitY, degreesPerSecond * Time.deltaTime);
            transform.Rotate(new Vector3(0f, 0f, 90f * Time.deltaTime));
            yield return null;
        }
    }
}
