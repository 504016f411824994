namespace Trazul.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- Layers ------------------------------------------------------------------------------

    /// <summary>Makes contacts between the two layers ignored (or reported again). Throws for layers outside 0..31.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer1), layer1, "Layers are 0..31");
        if (layer2 is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer2), layer2, "Layers are 0..31");
        PairingChanged();
        if (ignore)
        {
            _ignoreLayers[layer1] |= 1u << layer2;
            _ignoreLayers[layer2] |= 1u << layer1;
        }
        else
        {
            _ignoreLayers[layer1] &= ~(1u << layer2);
            _ignoreLayers[layer2] &= ~(1u << layer1);
        }
    }

    /// <summary>True when contacts between the two layers are ignored.</summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2)
        => layer1 is >= 0 and < 32 && layer2 is >= 0 and < 32 && (_ignoreLayers[layer1] & (1u << layer2)) != 0;

    /// <summary>Makes contacts between two colliders ignored (or reported again).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        long key = PairKey(a, b);
        PairingChanged();
        if (ignore) _ignoredPairs.Add(key);
        else _ignoredPairs.Remove(key);
    }

    /// <summary>True when contacts between the two colliders are ignored.</summary>
    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a, b));

    static long PairKey(Collider a, Collider b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    // Asked only in the detection, right after the step's pass has seen every valid collider's layer (a layer change
    // lists the collider for it), so each side's layer is the one the pass saw.
    bool Ignored(Collider a, Collider b)
    {
        if ((_ignoreLayers[a.SeenLayer] & (1u << b.SeenLayer)) != 0) return true;
        return _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a, b));
    }
}
