using Trazul.Engine;

namespace KelvoEngine;

/// <summary>At low fidelity, disables the listed components, or the whole object when none is listed, once at creation.</summary>
public class DeactivateOnLowFidelity : Behaviour
{
    const string LOG_TAG = "[DeactivateOnLowFidelity] ";

    public Component?[] _components = Array.Empty<Component?>();

    protected override void Awake() => CheckDeactivate();

    public void CheckDeactivate()
    {
        var facade = FidelityFacade._pInstance;
        if (facade != null && facade._pIsLowFidelity) DoDeactivate();
    }

    public void DoDeactivate()
    {
        if (_components is null || _components.Length == 0)
        {
            gameObject.SetActive(false);
            return;
        }
        foreach (var c in _components)
            if (c is Behaviour b && b != null) b.enabled = false;
    }
}
