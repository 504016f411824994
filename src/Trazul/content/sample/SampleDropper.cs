using Trazul.Engine;
using Trazul.Engine.Physics;

namespace Trazul.Content.Sample;

/// <summary>
/// Drops its rigid body from its start point again and again: once the body has rested (or fallen away) for
/// <see cref="restSeconds"/>, it is put back at the start with a small random push. Pressing it with the pointer
/// lifts it back to the start at once.
/// </summary>
public sealed class SampleDropper : Behaviour, IPointerPickHandler
{
    /// <summary>Seconds at rest before the next drop.</summary>
    public float restSeconds = 2.5f;
    /// <summary>Below this height the body counts as fallen away.</summary>
    public float floorHeight = -20f;

    Rigidbody? _body;
    Vector3 _start;
    float _resting;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _start = transform.position;
    }

    protected override void FixedUpdate()
    {
        if (_body == null) return;
        bool fallen = _body.position.Y < floorHeight;
        if (_body.IsSleeping() || _body.velocity.LengthSquared() < 0.01f || fallen) _resting += Time.deltaTime;
        else _resting = 0f;
        if (_resting >= restSeconds || fallen) Drop();
    }

    void Drop()
    {
        if (_body == null) return;
        _resting = 0f;
        _body.position = _start;
        _body.rotation = Quaternions.Euler(EngineRandom.Range(0f, 360f), EngineRandom.Range(0f, 360f), 0f);
        _body.velocity = new Vector3(EngineRandom.Range(-1.5f, 1.5f), 0f, EngineRandom.Range(-1.5f, 1.5f));
        _body.angularVelocity = new Vector3(EngineRandom.Range(-2f, 2f), 0f, EngineRandom.Range(-2f, 2f));
    }

    /// <summary>A press drops the body again at once.</summary>
    public void OnPickDown(PickEventData data) => Drop();
    /// <summary>Dragging does nothing.</summary>
    public void OnPickDrag(PickEventData data) { }
    /// <summary>Releasing does nothing.</summary>
    public void OnPickUp(PickEventData data) { }
}
