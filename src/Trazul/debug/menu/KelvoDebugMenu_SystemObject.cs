using System.Collections;
using System.Reflection;
using System.Text;
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The COMPONENT page: browses one object's fields level by level. Each level keeps its path, its declared type and
/// its value; engine objects are held weakly and a destroyed one reads as no target, so the page never keeps a
/// destroyed object or reaches into one. Lists and arrays offer their elements, other objects their instance fields
/// (of the value's own type, so a field declared as a base type or an interface still shows what it holds).
/// </summary>
public class KelvoDebugMenu_SystemObject : KelvoDebugMenu
{
    public const string LOG_TAG = "[KelvoDebugMenu_SystemObject] ";
    public const BindingFlags DEFAULT_BINDING_FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    public const string PREVIOUS_BUTTON_LABEL = "<--";
    public const string NULL_TEXT = "null";

    /// <summary>An object that adds buttons of its own to the page when it is browsed.</summary>
    public interface ITarget
    {
        void OnRefreshButtons(Action<KelvoDebugMenuButton> addButton, KelvoDebugMenu parentMenuForButtonConstructor);
    }

    // A level's value: engine objects weakly (they die with their scene), everything else as it was read.
    sealed class TargetRef
    {
        readonly WeakReference<EngineObject>? _engineObject;
        readonly object? _value;

        public TargetRef(object? value)
        {
            if (value is EngineObject eo) _engineObject = new WeakReference<EngineObject>(eo);
            else _value = value;
        }

        public object? Target
        {
            get
            {
                if (_engineObject == null) return _value;
                return _engineObject.TryGetTarget(out var eo) && EngineObject.IsAlive(eo) ? eo : null;
            }
        }
    }

    readonly Stack<string> _pathStack = new();
    readonly Stack<Type?> _typeStack = new();
    readonly Stack<TargetRef> _targetStack = new();
    readonly List<KelvoDebugMenuButton> _myButtons = new();
    readonly StringBuilder _infoTextBuilder = new();

    public KelvoDebugMenu_SystemObject(string name) : base(name, false)
    {
        AddInfoTextFunction(TargetText, true);
    }

    public string _pCurrentPath => _pathStack.Count > 0 ? _pathStack.Peek() : "";
    public Type? _pCurrentType => _typeStack.Count > 0 ? _typeStack.Peek() : null;
    public object? _pCurrentTarget => _targetStack.Count > 0 ? _targetStack.Peek().Target : null;
    public int _pDepthCount => _pathStack.Count;

    string TargetText()
    {
        var target = _pCurrentTarget;
        if (target == null) return NULL_TEXT;
        _infoTextBuilder.Clear();
        try { _infoTextBuilder.Append(target.ToString()); }
        catch (Exception e) { _infoTextBuilder.Append("(its text could not be made: ").Append(e.GetType().Name).Append(')'); }
        return _infoTextBuilder.ToString();
    }

    /// <summary>Browses one level deeper; nothing when the path is the current one.</summary>
    public void SetTarget(string path, Type? type, object? target)
    {
        path ??= "";
        if (path == _pCurrentPath) return;
        _pathStack.Push(path);
        _typeStack.Push(type);
        _targetStack.Push(new TargetRef(target));
        Renew();
    }

    public void SetTargetPrevious()
    {
        if (_pathStack.Count == 0) return;
        _pathStack.Pop();
        _typeStack.Pop();
        _targetStack.Pop();
        Renew();
    }

    public void Reset()
    {
        _pathStack.Clear();
        _typeStack.Clear();
        _targetStack.Clear();
        Renew();
    }

    void Renew()
    {
        var path = _pCurrentPath;
        var type = _pCurrentType;
        _debugMenuName = path.Length == 0 ? "" : type != null ? path + " (" + type.Name + ")" : path;
        RebuildButtons();
        RefreshText();
        RecalculateSizes();
    }

    void Add(KelvoDebugMenuButton button) => AddOwnButton(_myButtons, button);

    void RebuildButtons()
    {
        RemoveOwnButtons(_myButtons);
        if (_pathStack.Count >= 2) Add(new KelvoDebugMenuButton(this, PREVIOUS_BUTTON_LABEL, SetTargetPrevious));
        var target = _pCurrentTarget;
        if (target == null) return;
        var path = _pCurrentPath;
        var type = _pCurrentType;
        if (target is IList list)
        {
            var elementType = ElementType(type ?? target.GetType());
            int count = SafeCount(list);
            for (int i = 0; i < count; i++)
            {
                int index = i;
                Add(new KelvoDebugMenuButton(this, "Element " + i, () => SetTarget(path + "[" + index + "]", elementType, SafeElement(list, index))));
            }
        }
        else if (!IsLeaf(type ?? target.GetType()))
        {
            foreach (var field in target.GetType().GetFields(DEFAULT_BINDING_FLAGS))
            {
                var f = field;
                Add(new KelvoDebugMenuButton(this, f.Name, () => SetTarget(path + "." + f.Name, f.FieldType, ReadField(f, _pCurrentTarget))));
            }
        }
        if (target is ITarget own) own.OnRefreshButtons(Add, this);
    }

    static bool IsLeaf(Type type) => type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type.IsPointer;

    /// <summary>An array's element type, else a list's element type or first type argument, else none.</summary>
    public static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        foreach (var i in type.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>)) return i.GetGenericArguments()[0];
        var args = type.IsGenericType ? type.GetGenericArguments() : [];
        return args.Length > 0 ? args[0] : null;
    }

    static int SafeCount(IList list)
    {
        try { return list.Count; }
        catch (Exception e)
        {
            Debug.LogWarning(LOG_TAG + "RebuildButtons: the list's size could not be read: " + e.Message);
            return 0;
        }
    }

    static object? SafeElement(IList list, int index)
    {
        try { return index < list.Count ? list[index] : null; }
        catch (Exception e)
        {
            Debug.LogWarning(LOG_TAG + "SetTarget: element " + index + " could not be read: " + e.Message);
            return null;
        }
    }

    // Read when pressed, from the level's value as it is then (a destroyed object gives nothing).
    static object? ReadField(FieldInfo field, object? owner)
    {
        if (owner == null) return null;
        try { return field.GetValue(owner); }
        catch (Exception e)
        {
            Debug.LogWarning(LOG_TAG + "SetTarget: the field " + field.Name + " could not be read: " + e.Message);
            return null;
        }
    }
}
