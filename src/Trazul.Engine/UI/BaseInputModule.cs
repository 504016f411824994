namespace Trazul.Engine.UI;

/// <summary>Turns input into interface events for the event system on the same object.</summary>
public abstract class BaseInputModule : Behaviour
{
    [NonSerialized] BaseInput? _inputOverride;
    [NonSerialized] BaseInput? _defaultInput;

    /// <summary>A replacement input source; null reads the module's own <see cref="BaseInput"/>.</summary>
    public BaseInput? inputOverride { get => _inputOverride; set => _inputOverride = value; }

    /// <summary>The input source in use: the override, else a <see cref="BaseInput"/> on this object (added when missing).</summary>
    public BaseInput input
    {
        get
        {
            if (IsAlive(_inputOverride)) return _inputOverride;
            if (IsAlive(_defaultInput)) return _defaultInput;
            var comps = gameObject.GetComponents<BaseInput>();
            foreach (var c in comps)
                if (c.enabled) return _defaultInput = c;
            return _defaultInput = gameObject.AddComponent<BaseInput>();
        }
    }

    /// <summary>The event system this module feeds.</summary>
    public EventSystem? eventSystem => GetComponent<EventSystem>();

    /// <summary>Reads the input of this frame and sends the events.</summary>
    public abstract void Process();

    /// <summary>Forgets every pointer (the event system was disabled): exits are sent, drags ended.</summary>
    public virtual void DeactivateModule() { }
}
