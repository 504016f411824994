namespace Trazul.Engine.UI;

/// <summary>One graphic under a screen point: its object, the canvas order and depth, and the point.</summary>
public struct RaycastResult
{
    /// <summary>The object hit (null for an empty result).</summary>
    public GameObject? gameObject;
    /// <summary>The sorting order of the canvas the graphic draws in.</summary>
    public int sortingOrder;
    /// <summary>The draw order within the canvas (higher draws later, on top).</summary>
    public int depth;
    /// <summary>Position of the hit in order of the results (0 is the topmost).</summary>
    public int index;
    /// <summary>The screen point that was tested (pixels, bottom-left origin).</summary>
    public Vector2 screenPosition;
    /// <summary>The graphic hit.</summary>
    public Graphic? graphic;

    /// <summary>True when the result names a live object.</summary>
    public readonly bool isValid => EngineObject.IsAlive(gameObject);

    /// <summary>Clears the result.</summary>
    public void Clear() => this = default;
}
