using Trazul.Engine;

namespace KelvoEngine;

/// <summary>At low fidelity, shows a cheaper object in place of the normal one, once at creation.</summary>
public class SwapGameObjectOnLowFidelity : Behaviour
{
    public GameObject? originalGO;
    public GameObject? lowFiGO;

    protected override void Awake() => CheckSwap();

    public void CheckSwap()
    {
        var facade = FidelityFacade._pInstance;
        if (facade != null && facade._pIsLowFidelity) DoSwap();
    }

    public void DoSwap()
    {
        if (originalGO != null) originalGO.SetActive(false);
        if (lowFiGO != null) lowFiGO.SetActive(true);
    }
}
