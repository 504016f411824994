namespace Trazul.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public class ToggleGroup : Behaviour
{
    /// <summary>Whether the last toggle that is on may be switched off.</summary>
    public bool allowSwitchOff;

    [NonSerialized] readonly List<Toggle> _found = new();

    void Collect()
    {
        _found.Clear();
        foreach (var t in EngineObject.FindObjectsOfType<Toggle>())
            if (ReferenceEquals(t.group, this)) _found.Add(t);
    }

    internal bool IsOnlyOn(Toggle toggle)
    {
        Collect();
        foreach (var t in _found)
            if (!ReferenceEquals(t, toggle) && t.isOn) return false;
        return true;
    }

    internal void NotifyOn(Toggle toggle)
    {
        Collect();
        // Turning the others off raises their events, whose listeners may use this group again: work on a copy.
        var others = _found.ToArray();
        foreach (var t in others)
            if (!ReferenceEquals(t, toggle) && t.isOn) t.TurnOffForGroup();
    }

    /// <summary>True when any toggle of the group is on.</summary>
    public bool AnyTogglesOn()
    {
        Collect();
        foreach (var t in _found) if (t.isOn) return true;
        return false;
    }
}
