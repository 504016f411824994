using Trazul.Engine.UI;
using Trazul.Engine.Rendering;

namespace Trazul.Engine.Tests.UI;

/// <summary>A headless fixture with an 800 × 600 screen, one overlay canvas, an event system and helpers to build and press elements.</summary>
internal sealed class UiFixture : HeadlessFixture
{
    public readonly UISystem Ui;
    public readonly Canvas Canvas;
    public readonly EventSystem Events;

    public UiFixture()
    {
        Ui = Host.Runtime.GetSystem<UISystem>();
        Trazul.Engine.Rendering.Screen.SetResolution(800, 600, false);
        Canvas = NewCanvas("Canvas", 0);
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
        Ui.UpdateLayout();
    }

    /// <summary>The commands of a draw list, copied out.</summary>
    public static List<UIDrawCommand> Copy(UIDrawList list)
    {
        var commands = new List<UIDrawCommand>(list.Count);
        for (int i = 0; i < list.Count; i++) commands.Add(list[i]);
        return commands;
    }

    /// <summary>The canvases recorded again by a walk of every element, nothing kept.</summary>
    public List<UIDrawCommand> Walked()
    {
        var list = new UIDrawList();
        Ui.KeepDrawing = false;
        try { Ui.RecordCanvases(list); }
        finally { Ui.KeepDrawing = true; }
        return Copy(list);
    }

    public Canvas NewCanvas(string name, int sortingOrder)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        Ui.UpdateLayout();
        return c;
    }

    /// <summary>A rectangle of a size at a position relative to the parent's centre (anchors and pivot centred).</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>An image (raycast target) as a child rectangle.</summary>
    public static Image Image(Transform parent, string name, Vector2 position, Vector2 size)
        => Rect(parent, name, position, size).gameObject.AddComponent<Image>();

    /// <summary>A 64-pixel dial at the parent's centre: the texture's sprite filled radially (all the way round) to the amount.</summary>
    public static Image RadialDial(Transform parent, Texture2D texture, float fill)
    {
        var dial = Image(parent, "Dial", Vector2.Zero, new Vector2(64f, 64f));
        dial.sprite = Sprite.Create(texture);
        dial.type = Engine.UI.Image.Type.Filled;
        dial.fillMethod = Engine.UI.Image.FillMethod.Radial360;
        dial.fillAmount = fill;
        return dial;
    }

    /// <summary>Screen pixel (bottom-left origin) of a canvas-relative point; the overlay canvas's centre is (400, 300).</summary>
    public static Vector2 Screen(Vector2 fromCentre) => new Vector2(400f, 300f) + fromCentre;

    public void MoveMouse(Vector2 screen) => Host.Keys.MousePosition = screen;
    public void Press() => Host.Keys.Press(KeyCode.Mouse0);
    public void Release() => Host.Keys.Release(KeyCode.Mouse0);

    /// <summary>Presses at one point and releases at another, one frame each.</summary>
    public void Click(Vector2 down, Vector2 up)
    {
        MoveMouse(down); Step();
        Press(); Step();
        MoveMouse(up); Step();
        Release(); Step();
    }
}

/// <summary>Writes the pointer events it receives into a list.</summary>
internal sealed class PointerJournal : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public readonly List<string> Events = new();
    public Vector2 LastDelta;
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) { Events.Add("drag"); LastDelta = e.delta; }
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
    public void OnScroll(PointerEventData e) => Events.Add("scroll");
    public int Count(string name) => Events.FindAll(x => x == name).Count;
}
