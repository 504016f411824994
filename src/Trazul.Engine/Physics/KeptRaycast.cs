namespace Trazul.Engine.Physics;

/// <summary>
/// A ray cast again and again from one place (a figure's ray at its feet): while its origin, direction, length, mask
/// and trigger choice are bit for bit the last ones and no collider it could meet changed (see
/// <see cref="PhysicsWorld.CollidersVersion"/>), the last answer is given without casting. A ray that asks for the
/// world's trigger setting is always cast.
/// </summary>
public struct KeptRaycast
{
    Vector3 _origin, _direction;
    float _maxDistance;
    int _layerMask;
    QueryTriggerInteraction _query;
    long _version;
    bool _kept, _found;
    RaycastHit _hit;

    /// <summary>The nearest collider the ray hits within <paramref name="maxDistance"/>, as <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/> would answer now.</summary>
    public bool Cast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction query)
    {
        if (query == QueryTriggerInteraction.UseGlobal)
        {
            _kept = false;
            return Physics.Raycast(origin, direction, out hit, maxDistance, layerMask, query);
        }
        long version = Physics.CollidersVersion(layerMask);
        if (_kept && version == _version && layerMask == _layerMask && query == _query && Same(maxDistance, _maxDistance)
            && Same(origin, _origin) && Same(direction, _direction))
        {
            hit = _hit;
            return _found;
        }
        _found = Physics.Raycast(origin, direction, out hit, maxDistance, layerMask, query);
        // The cast itself syncs nothing more than the version's read did, so the version still stands.
        (_origin, _direction, _maxDistance, _layerMask, _query, _version, _hit, _kept) = (origin, direction, maxDistance, layerMask, query, version, hit, true);
        return _found;
    }

    /// <summary>Forgets the kept answer: the next cast is made afresh.</summary>
    public void Forget() => _kept = false;

    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);
}
