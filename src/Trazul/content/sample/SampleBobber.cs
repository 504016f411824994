using System.Collections;
using Trazul.Engine;

namespace Trazul.Content.Sample;

/// <summary>Bobs its object up and down from a routine.</summary>
public sealed class SampleBobber : Behaviour
{
    /// <summary>Height of the bob above and below the start.</summary>
    public float amplitude = 3f;
    /// <summary>Bobs per second.</summary>
    public float frequency = 0.5f;

    protected override void Start() => StartCoroutine(Bob());

    IEnumerator Bob()
    {
        var start = transform.localPosition;
        float t = 0f;
        while (true)
        {
            t += Time.deltaTime;
            transform.localPosition = start + new Vector3(0f, MathF.Sin(t * frequency * MathF.Tau) * amplitude, 0f);
            yield return null;
        }
    }
}
