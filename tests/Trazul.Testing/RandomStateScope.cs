using Trazul.Engine;

namespace Trazul.Testing;

/// <summary>
/// Runs a block on the engine's random numbers from a seed and gives the generator back its old state afterwards: the
/// generator is process-wide, so a seed left behind would fix the draws of every test that runs later.
/// </summary>
public sealed class RandomStateScope : IDisposable
{
    readonly EngineRandom.State _old = EngineRandom.state;

    public RandomStateScope(int seed) => EngineRandom.InitState(seed);

    public void Dispose() => EngineRandom.state = _old;
}
