namespace Trazul.Engine.UI;

/// <summary>
/// Where an input module reads the pointer and keys from; by default the engine's <see cref="Input"/>. Derive and
/// override (or set <see cref="BaseInputModule.inputOverride"/>) to feed faked touches, e.g. a simulated tap.
/// </summary>
public class BaseInput : Behaviour
{
    /// <summary>The number of fingers on the screen.</summary>
    public virtual int touchCount => Input.touchCount;
    /// <summary>The finger at <paramref name="index"/> (0 .. touchCount-1).</summary>
    public virtual Touch GetTouch(int index) => Input.GetTouch(index);
    /// <summary>The mouse position in pixels, origin bottom left.</summary>
    public virtual Vector2 mousePosition { get { var p = Input.mousePosition; return new Vector2(p.X, p.Y); } }
    /// <summary>The scroll wheel movement of this frame.</summary>
    public virtual Vector2 mouseScrollDelta => Input.mouseScrollDelta;
    /// <summary>True when a mouse is connected.</summary>
    public virtual bool mousePresent => Input.mousePresent;
    /// <summary>True while the mouse button is held.</summary>
    public virtual bool GetMouseButton(int button) => Input.GetMouseButton(button);
    /// <summary>True in the frame the button went down.</summary>
    public virtual bool GetMouseButtonDown(int button) => Input.GetMouseButtonDown(button);
    /// <summary>True in the frame the button went up.</summary>
    public virtual bool GetMouseButtonUp(int button) => Input.GetMouseButtonUp(button);
    /// <summary>True in the frame the key went down.</summary>
    public virtual bool GetKeyDown(KeyCode key) => Input.GetKeyDown(key);
    /// <summary>A raw axis ("Horizontal", "Vertical") in −1..1.</summary>
    public virtual float GetAxisRaw(string axisName) => Input.GetAxisRaw(axisName);
}
