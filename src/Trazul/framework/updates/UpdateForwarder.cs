using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Calls its owner's callback every frame; its object survives scene loads.</summary>
public class UpdateForwarder : Behaviour
{
    /// <summary>The owner's callback (may be null), set right after adding the component.</summary>
    [NonSerialized] public Action? OnUpdateFunction;

    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Update() => OnUpdateFunction?.Invoke();
}
