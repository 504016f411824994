namespace Trazul.Content.Sample;

/// <summary>
/// One corner of the engine sample scene. The sample scene builds every showcase in the assembly, each in its
/// own area, so each engine service can show itself without touching the others' code.
/// </summary>
public interface ISampleShowcase
{
    /// <summary>Order of building; lower first.</summary>
    int Order { get; }

    /// <summary>Builds the showcase's objects around <paramref name="origin"/> (world units, Y up) in the scene being built.</summary>
    void Build(Vector3 origin);
}
