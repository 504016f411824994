using System.Reflection;
using Trazul.Engine;
using Trazul.Engine.Physics;

namespace KelvoEngine;

/// <summary>
/// Forwards its own object's contacts, by method name, to itself and every ancestor, with the other party's object
/// as the argument. A part of a character that carries its own trigger (the player's door sensor) reaches the
/// character this way. An empty name sends nothing; a name nobody answers is not an error.
/// </summary>
/// <remarks>
/// The receivers are looked up once (and again when the relay moves in the hierarchy), so a contact costs a few
/// direct calls: a walker's sensor crosses a cell's box every few steps.
/// </remarks>
public class CollisionMessageRelay : Behaviour
{
    public const string LOG_TAG = "[CollisionMessageRelay] ";

    /// <summary>Sent when a contact begins.</summary>
    public string onEnter = "";
    /// <summary>Sent on every physics step of a contact.</summary>
    public string onStay = "";
    /// <summary>Sent when a contact ends.</summary>
    public string onExit = "";

    [NonSerialized] Action<GameObject>? _enter, _stay, _exit;
    [NonSerialized] bool _resolved;

    protected override void OnTriggerEnter(Collider other) => Send(Enter, other);
    protected override void OnTriggerStay(Collider other) => Send(Stay, other);
    protected override void OnTriggerExit(Collider other) => Send(Exit, other);
    protected override void OnCollisionEnter(Collision collision) => Send(Enter, collision.collider);
    protected override void OnCollisionStay(Collision collision) => Send(Stay, collision.collider);
    protected override void OnCollisionExit(Collision collision) => Send(Exit, collision.collider);

    protected override void OnTransformParentChanged() => _resolved = false;

    Action<GameObject>? Enter { get { Resolve(); return _enter; } }
    Action<GameObject>? Stay { get { Resolve(); return _stay; } }
    Action<GameObject>? Exit { get { Resolve(); return _exit; } }

    static void Send(Action<GameObject>? receivers, Collider? other)
    {
        if (receivers == null || other == null) return;
        receivers(other.gameObject);
    }

    void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        _enter = Receivers(onEnter);
        _stay = Receivers(onStay);
        _exit = Receivers(onExit);
    }

    const BindingFlags FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly List<Behaviour> _sScratch = new();

    // Every behaviour on this object and its ancestors with a method of that name taking the other object (or
    // nothing), nearest first.
    Action<GameObject>? Receivers(string method)
    {
        if (string.IsNullOrEmpty(method)) return null;
        Action<GameObject>? all = null;
        for (var t = transform; t != null; t = t.parent)
        {
            _sScratch.Clear();
            t.gameObject.GetComponents(_sScratch);
            foreach (var b in _sScratch)
            {
                var receiver = Bind(b, method);
                if (receiver != null) all += receiver;
            }
        }
        _sScratch.Clear();
        return all;
    }

    static Action<GameObject>? Bind(Behaviour b, string method)
    {
        for (var type = b.GetType(); type != null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(FLAGS | BindingFlags.DeclaredOnly))
            {
                if (m.Name != method || m.ReturnType != typeof(void)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(typeof(GameObject)))
                    return (Action<GameObject>)Delegate.CreateDelegate(typeof(Action<GameObject>), b, m);
                if (ps.Length == 0)
                {
                    var call = (Action)Delegate.CreateDelegate(typeof(Action), b, m);
                    return _ => call();
                }
            }
        }
        return null;
    }
}
