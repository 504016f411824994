using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace Trazul.Content.Sample;

/// <summary>Draws a turning debug wire box and a ray above its object every frame.</summary>
public sealed class SampleDebugBox : Behaviour
{
    protected override void Update()
    {
        var center = transform.position + new Vector3(-8f, 3f, -12f);
        var turn = Quaternions.Euler(0f, Time.time * 45f, 0f);
        DebugDraw.WireBox(Matrices.TRS(center, turn, new Vector3(4f)), new Color(1f, 0.2f, 0.8f, 1f));
        Debug.DrawRay(center, Vector3.UnitY * 5f, Color.yellow);
    }
}
