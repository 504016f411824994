using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// Moves an input focus between interface elements with directional input (keys, a pad, a remote). Screens report
/// when they show and leave; their elements become targets; a direction picks the best target from the focused
/// element by angle and gap, and blocking screens (or a blocking element inside a screen) hide what lies below.
/// A plain object: its owner feeds it the screen events and the directions.
/// </summary>
public class DpadUI
{
    /// <summary>A screen whose elements can take the focus.</summary>
    public interface IScreen
    {
        int _pElementCount { get; }
        IElement GetElement(int i);
        /// <summary>The element to focus when the screen finishes showing, or none.</summary>
        IElement? _pInitialFocusElement { get; }
        /// <summary>Stacking depth; a higher depth lies above.</summary>
        int _pDepth { get; }
        /// <summary>The screen blocks every screen of lower depth.</summary>
        bool _pIsBlocking { get; }
        /// <summary>Its elements may lie left or right of the window and still be targets.</summary>
        bool _pIsScrollingHorizontal { get; }
        /// <summary>Its elements may lie above or below the window and still be targets.</summary>
        bool _pIsScrollingVertical { get; }
        /// <summary>True with a depth while the screen holds a blocking element (a pop-up inside it).</summary>
        bool GetBlockingElementDepth(out int depth);
        void OnElementGainedFocus(IElement element);
        void OnElementLostFocus(IElement element);
    }

    /// <summary>An element that can take the focus.</summary>
    public interface IElement
    {
        IScreen? _pScreen { get; }
        /// <summary>The element's rectangle in the same coordinates as the directions given to <see cref="ChangeFocus"/>.</summary>
        Rect _pRect { get; }
        /// <summary>Depth within its screen, compared with the screen's blocking element depth.</summary>
        int _pDepth { get; }
        bool _pIsVisible { get; }
        void RefreshRect();
        void OnGainedFocus();
        void OnLostFocus();
    }

    public delegate void DOnFocusElementChanged(IElement? oldFocusElement, IElement? newFocusElement);

    public static readonly float CLOSE_ANGLE_MAX_DEFAULT = 10.0f;
    public static readonly float ALLOW_ANGLE_MAX_DEFAULT = 60.0f;

    readonly string _instanceId;
    readonly string _logTag;
    readonly List<IScreen?> _activeScreens = new();
    readonly List<IElement> _activeElements = new();
    IElement? _focusElem;
    int? _blockingScreenDepth;
    int? _blockingElementDepth;

    /// <summary>Raised after every focus change with the old and the new element.</summary>
    public event DOnFocusElementChanged? _pOnFocusElementChanged;

    public DpadUI(string name)
    {
        _instanceId = name ?? "";
        _logTag = "[DpadUI:" + _instanceId + "] ";
    }

    /// <summary>The focused element; setting it focuses that element (active or not), none clears the focus.</summary>
    public IElement? _pFocusElement
    {
        get => _focusElem;
        set => SetFocus(value);
    }

    public int _pActiveScreenCount => _activeScreens.Count;

    /// <summary>Elements that can be targets, in the order they were activated.</summary>
    public IReadOnlyList<IElement> _pActiveElements => _activeElements;

    /// <summary>Moves the focus to the best target in <paramref name="dir"/>; with none there the focus stays.</summary>
    public void ChangeFocus(Vector2 dir)
    {
        if (_focusElem == null)
        {
            Debug.LogWarning(_logTag + "ChangeFocus: Cannot change focus because no current focus");
            return;
        }
        var best = FindBestTarget(_focusElem, dir, CLOSE_ANGLE_MAX_DEFAULT * Mathf.Deg2Rad, ALLOW_ANGLE_MAX_DEFAULT * Mathf.Deg2Rad);
        if (best != null) SetFocus(best);
    }

    public void OnShowScreen(IScreen screen)
    {
        if (!_activeScreens.Contains(screen)) _activeScreens.Add(screen);
        RefreshBlockingDepths();
        KeepValidFocus(null);
    }

    public void OnShowScreenComplete(IScreen screen)
    {
        if (screen == null) return;
        int n = screen._pElementCount;
        for (int i = 0; i < n; i++) Activate(screen.GetElement(i));
        KeepValidFocus(screen._pInitialFocusElement);
    }

    public void OnExitScreen(IScreen screen)
    {
        RemoveElementsOf(screen);
        KeepValidFocus(null);
    }

    public void OnExitScreenComplete(IScreen screen)
    {
        _activeScreens.Remove(screen);
        RefreshBlockingDepths();
        KeepValidFocus(null);
    }

    /// <summary>
    /// The screen's elements moved, or (<paramref name="hasContentChanged"/>) its set changed: the given new elements
    /// join, or without a list the screen's elements are taken afresh.
    /// </summary>
    public void OnScreenLayoutChanged(IScreen screen, bool hasContentChanged, IList<IElement>? newElements)
    {
        if (screen == null) return;
        if (hasContentChanged)
        {
            if (newElements != null)
            {
                for (int i = 0; i < newElements.Count; i++) Activate(newElements[i]);
            }
            else
            {
                RemoveElementsOf(screen);
                int count = screen._pElementCount;
                for (int i = 0; i < count; i++) Activate(screen.GetElement(i));
            }
        }
        int n = screen._pElementCount;
        for (int i = 0; i < n; i++) screen.GetElement(i)?.RefreshRect();
        RefreshBlockingDepths();
        KeepValidFocus(null);
    }

    void Activate(IElement? element)
    {
        if (element == null) return;
        if (!_activeElements.Contains(element)) _activeElements.Add(element);
        element.RefreshRect();
    }

    void RemoveElementsOf(IScreen screen)
    {
        for (int i = _activeElements.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_activeElements[i]._pScreen, screen)) _activeElements.RemoveAt(i);
    }

    void SetFocus(IElement? element)
    {
        if (ReferenceEquals(element, _focusElem)) return;
        var old = _focusElem;
        _focusElem = element;
        if (old != null)
        {
            old.OnLostFocus();
            old._pScreen?.OnElementLostFocus(old);
        }
        if (element != null)
        {
            element.OnGainedFocus();
            element._pScreen?.OnElementGainedFocus(element);
        }
        _pOnFocusElementChanged?.Invoke(old, element);
    }

    void KeepValidFocus(IElement? preferred)
    {
        if (_focusElem != null && _activeElements.Contains(_focusElem) && IsTargetable(_focusElem)) return;
        if (preferred != null && _activeElements.Contains(preferred) && IsTargetable(preferred))
        {
            SetFocus(preferred);
            return;
        }
        for (int i = 0; i < _activeElements.Count; i++)
        {
            if (!IsTargetable(_activeElements[i])) continue;
            SetFocus(_activeElements[i]);
            return;
        }
        SetFocus(null);
    }

    /// <summary>Whether an element can take the focus now (visible, not blocked, on the window or on a scrolling screen).</summary>
    public bool IsTargetable(IElement? element)
    {
        if (element == null || !element._pIsVisible) return false;
        var rect = element._pRect;
        var screen = element._pScreen;
        if (_blockingScreenDepth is { } screenDepth && screen != null)
        {
            if (screen._pDepth < screenDepth) return false;
            if (_blockingElementDepth is { } elementDepth && screen._pDepth == screenDepth && element._pDepth < elementDepth) return false;
        }
        float width = Screen.width, height = Screen.height;
        if (rect.xMax < 0f || rect.xMin > width)
        {
            if (screen == null || !screen._pIsScrollingHorizontal) return false;
        }
        if (rect.yMax >= 0f && rect.yMin <= height) return true;
        return screen != null && screen._pIsScrollingVertical;
    }

    void RefreshBlockingDepths()
    {
        _blockingScreenDepth = null;
        _blockingElementDepth = null;
        for (int i = 0; i < _activeScreens.Count; i++)
        {
            var screen = _activeScreens[i];
            if (screen == null)
            {
                Debug.LogError(_logTag + "RefreshBlockingDepths: Expected screen to have IScreen");
                continue;
            }
            int depth = screen._pDepth;
            if (screen._pIsBlocking)
            {
                if (_blockingScreenDepth == null || depth > _blockingScreenDepth.Value)
                {
                    _blockingScreenDepth = depth;
                    _blockingElementDepth = null;
                }
                continue;
            }
            if (_blockingScreenDepth is { } set && depth < set) continue;
            if (!screen.GetBlockingElementDepth(out int d)) continue;
            if (_blockingScreenDepth == null || depth > _blockingScreenDepth.Value || _blockingElementDepth == null || d > _blockingElementDepth.Value)
            {
                _blockingScreenDepth = depth;
                _blockingElementDepth = d;
            }
        }
    }

    /// <summary>The gap between two rectangles and the direction from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void GetLink(Rect from, Rect to, out float distance, out Vector2 direction)
    {
        var gap = Vector2.Zero;
        if (from.xMax < to.xMin) gap.X = to.xMin - from.xMax;
        else if (from.xMin > to.xMax) gap.X = to.xMax - from.xMin;
        if (from.yMax < to.yMin) gap.Y = to.yMin - from.yMax;
        else if (from.yMin > to.yMax) gap.Y = to.yMax - from.yMin;
        distance = gap.Length();
        // Touching or overlapping rectangles have no gap to point along: the way between the centres says which way
        // the other lies. As a unit vector, so an overlap far off to the side is not read as a close match.
        var centres = to.center - from.center;
        float apart = centres.Length();
        direction = distance != 0f ? gap / distance : apart > 0f ? centres / apart : Vector2.Zero;
    }

    /// <summary>The best target from <paramref name="from"/> in <paramref name="dir"/>: any close match beats every merely allowed one, then the smaller gap.</summary>
    public IElement? FindBestTarget(IElement from, Vector2 dir, float closeAngle, float allowAngle)
    {
        float len = dir.Length();
        if (len > 0f) dir /= len;
        float cosClose = MathF.Cos(closeAngle), cosAllow = MathF.Cos(allowAngle);
        var fromRect = from._pRect;
        IElement? best = null;
        bool bestClose = false;
        float bestDistance = 0f;
        for (int i = 0; i < _activeElements.Count; i++)
        {
            var e = _activeElements[i];
            if (ReferenceEquals(e, from) || !IsTargetable(e)) continue;
            GetLink(fromRect, e._pRect, out float distance, out var direction);
            float s = Vector2.Dot(direction, dir);
            if (s < cosAllow) continue;
            bool close = s >= cosClose;
            if (!close && bestClose) continue;
            if (best == null || (close && !bestClose) || distance < bestDistance)
            {
                best = e;
                bestClose = close;
                bestDistance = distance;
            }
        }
        return best;
    }
}
