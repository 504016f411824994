/*
 * Turns the interface events that reach its object into callbacks chosen at run time.
 * ExecuteEvents calls the matching On method, which hands its own event type and the data to Run,
 * and Run invokes the entries of the shared list that carry that type. Because the class
 * implements the handler interface of each of these events, a live trigger makes its object a
 * handler for them even while the list is empty, so ExecuteEvents.GetEventHandler stops at this
 * object instead of going on to a parent.
 */
namespace Trazul.Engine.UI;

/// <summary>Binds interface events on its object to callbacks: each entry names an event type and the callbacks it runs with the event data.</summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>The callbacks of one entry.</summary>
    public class TriggerEvent : UIEvent<BaseEventData> { }

    /// <summary>One binding: an event type and its callbacks.</summary>
    public class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        /// <summary>
        /// Starts as an empty event, so listeners can be added at once. It is left out of
        /// serialization, so callbacks have to be attached by code.
        /// </summary>
        [NonSerialized] public TriggerEvent callback = new();
    }

    [NonSerialized] List<Entry> _triggers = new();

    /// <summary>The bindings, run in list order for each event.</summary>
    public List<Entry> triggers { get => _triggers; set => _triggers = value ?? new List<Entry>(); }

    /// <summary>Adds a binding of a callback to an event type.</summary>
    public Entry Add(EventTriggerType type, Action<BaseEventData> callback)
    {
        // Each call appends a new entry, even for a type that is already bound, so both run, the
        // older first. The returned entry is what a caller needs to remove the binding from the
        // list later.
        var e = new Entry { eventID = type };
        e.callback.AddListener(callback);
        _triggers.Add(e);
        return e;
    }

    void Run(EventTriggerType id, BaseEventData data)
    {
        // The list is read live, not from a copy: a matching entry that a callback appends still
        // runs in this pass, and removing an entry at or before the current index makes the loop
        // skip the one that moves into its place.
        for (int i = 0; i < _triggers.Count; i++)
            if (_triggers[i].eventID == id) _triggers[i].callback?.Invoke(data);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Run(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Run(EventTriggerType.Drop, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll, eventData);
    public virtual void OnUpdateSelected(BaseEventData eventData) => Run(EventTriggerType.UpdateSelected, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Run(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Run(EventTriggerType.Deselect, eventData);
    /// <summary>
    /// Callbacks get the data typed as BaseEventData, so one that needs the move details must cast
    /// it to AxisEventData, as pointer callbacks must cast to PointerEventData.
    /// </summary>
    public virtual void OnMove(AxisEventData eventData) => Run(EventTriggerType.Move, eventData);
    public virtual void OnSubmit(BaseEventData eventData) => Run(EventTriggerType.Submit, eventData);
    public virtual void OnCancel(BaseEventData eventData) => Run(EventTriggerType.Cancel, eventData);
}
