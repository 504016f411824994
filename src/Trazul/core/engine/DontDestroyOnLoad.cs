using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Keeps its object alive across scene loads.</summary>
public class DontDestroyOnLoad : Behaviour
{
    protected override void Awake() => EngineObject.DontDestroyOnLoad(gameObject);
}
