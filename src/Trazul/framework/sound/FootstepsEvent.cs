using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Plays footsteps when animation events call <see cref="Footstep"/>: every fourth a plain step, others grass steps at random.</summary>
public class FootstepsEvent : Behaviour
{
    [NonSerialized] public uint _stepCount;

    /// <summary>The uniform random value in [0, 1] that picks grass steps; replaceable in tests.</summary>
    [NonSerialized] internal Func<float> _random = static () => EngineRandom.value;

    public void Footstep()
    {
        var facade = SoundFacade._pInstance;
        if (facade == null) return;
        string group = "Footsteps";
        if (_stepCount % 4 != 0 && _random() >= 0.618f)
            group = _stepCount % 2 == 1 ? "FootstepsGrassRight" : "FootstepsGrassLeft";
        facade.PlayOneShotSFX(group, transform, 0f, null, null, "SoundSpawnBehaviourBase");
        _stepCount++;
    }
}
