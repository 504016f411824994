using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The ammunition producer of the assembler line; for now it records when its production is started.</summary>
public class ItemProducer : Behaviour
{
    public const string LOG_TAG = "[ItemProducer] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    [NonSerialized] bool _productionStarted;

    /// <summary>True once production has been started.</summary>
    public bool _pProductionStarted => _productionStarted;

    /// <summary>Starts production once, while the producer's object is active in the hierarchy.</summary>
    public void StartProductionOfItems()
    {
        Debug.Log(name + " StartProductionOfItems");
        if (_productionStarted || !gameObject.activeInHierarchy) return;
        _productionStarted = true;
    }
}
