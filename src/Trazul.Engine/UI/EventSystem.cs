namespace Trazul.Engine.UI;

/// <summary>
/// Sends pointer, selection and navigation events to interface objects. The most recently enabled event system is
/// <see cref="current"/>; only it processes input, through the input module on its object (a
/// <see cref="StandaloneInputModule"/> is added when there is none). Processing runs once per frame right after
/// input is polled. Disabling the component, or <see cref="DisableAll"/>, stops all interface input.
/// </summary>
[MemberOf<UISystem>]
public class EventSystem : Behaviour
{
    /// <summary>Whether the navigation keys (arrows, WASD, Return, Escape) are sent to the selected object.</summary>
    public bool sendNavigationEvents = true;
    /// <summary>The object selected when the event system starts.</summary>
    public GameObject? firstSelectedGameObject;
    /// <summary>Pixels the pointer must move during a press before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    [NonSerialized] GameObject? _selected;
    [NonSerialized] bool _selecting;
    [NonSerialized] BaseEventData? _selectData;
    [NonSerialized] BaseInputModule? _module;

    /// <summary>The event system that processes input, or null.</summary>
    public static EventSystem? current
    {
        get => EngineRuntime.Current.GetSystem<UISystem>().CurrentEventSystem;
        set => EngineRuntime.Current.GetSystem<UISystem>().SetCurrentEventSystem(value);
    }

    /// <summary>True while <see cref="DisableAll"/> holds all interface input off (for the current runtime).</summary>
    public static bool allDisabled => EngineRuntime.Current.GetSystem<UISystem>().InputDisabled;

    /// <summary>Stops every event system from processing input until <see cref="EnableAll"/>; pointers are released.</summary>
    public static void DisableAll()
    {
        var ui = EngineRuntime.Current.GetSystem<UISystem>();
        if (ui.InputDisabled) return;
        ui.InputDisabled = true;
        ui.CurrentEventSystem?.ReleasePointers();
    }

    /// <summary>Lets the current event system process input again.</summary>
    public static void EnableAll() => EngineRuntime.Current.GetSystem<UISystem>().InputDisabled = false;

    /// <summary>The selected object (receives navigation, submit and cancel), or null.</summary>
    public GameObject? currentSelectedGameObject => IsAlive(_selected) ? _selected : null;

    /// <summary>True while a selection change is being delivered.</summary>
    public bool alreadySelecting => _selecting;

    /// <summary>The input module on this object (a standalone module is added when there is none).</summary>
    public BaseInputModule currentInputModule
    {
        get
        {
            if (IsAlive(_module) && _module.enabled) return _module;
            _module = GetComponent<BaseInputModule>() ?? gameObject.AddComponent<StandaloneInputModule>();
            return _module;
        }
    }

    /// <summary>Selects an object: the old one receives deselect, the new one select. Re-entrant calls during a change are refused with a warning.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? pointer = null)
    {
        if (_selecting)
        {
            Debug.LogWarning($"Selecting {selected?.name} while already selecting an object", this);
            return;
        }
        if (selected is not null && !IsAlive(selected)) selected = null;
        if (ReferenceEquals(selected, currentSelectedGameObject)) return;
        _selecting = true;
        try
        {
            var data = pointer ?? (_selectData ??= new BaseEventData(this));
            data.Reset();
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            _selected = selected;
            data.Reset();
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally { _selecting = false; }
    }

    /// <summary>True when the pointer (any pointer for −1, the mouse is pointer 0) is over an interface object that catches it.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
        => currentInputModule is StandaloneInputModule m && m.IsPointerOverGameObject(pointerId);

    /// <summary>Every graphic under the event's position, topmost first: higher canvas sorting order first, then later in hierarchy order.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(raycastResults);
        EngineRuntime.Current.GetSystem<UISystem>().Raycast(eventData.position, raycastResults);
    }

    internal override void OnEngineDisable() => ReleasePointers();

    protected override void Start()
    {
        if (firstSelectedGameObject is not null && IsAlive(firstSelectedGameObject)) SetSelectedGameObject(firstSelectedGameObject);
    }

    internal void ReleasePointers()
    {
        if (IsAlive(_module)) _module.DeactivateModule();
    }

    /// <summary>Processes this frame's input (called by the interface system after input is polled).</summary>
    internal void Process()
    {
        var module = currentInputModule;
        try { module.Process(); }
        catch (Exception e) { Debug.LogException(e, this); }
    }
}
