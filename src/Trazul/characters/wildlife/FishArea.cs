using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Tweening;

namespace KelvoEngine;

/// <summary>
/// A pond's school: the box its fish swim in (the box collider on this object), the fish under it, moved once a
/// frame. The first time the pond is shown in play it raises a dust puff over itself and records it in the save
/// record, so a saved game sees the puff once. <see cref="Count"/> grows or thins the school from its templates.
/// </summary>
public class FishArea : Behaviour
{
    public const string LOG_TAG = "[FishArea] ";

    /// <summary>Height of the pond's dust puff.</summary>
    public const float PUFF_HEIGHT = 0.25f;

    /// <summary>The puff is this many times its pooled size.</summary>
    public const float PUFF_SCALE = 6f;

    /// <summary>How long the puff stays before it goes back to its pool.</summary>
    public const float PUFF_LIFE = 3f;

    // The puff shrinks back to its pooled size over this long before it is returned, so the pool gets it as it gave it.
    const float PUFF_SHRINK = 0.4f;

    /// <summary>The fish kinds new fish are made from.</summary>
    public GameObject?[]? _prefabs;
    /// <summary>The wanted number of fish (see <see cref="Count"/>).</summary>
    public int _count;
    /// <summary>Swimming speed, units a second.</summary>
    public float _speed = 10f;
    /// <summary>Steering rate, radians a second.</summary>
    public float _rotationSpeed = 5f;
    /// <summary>How far ahead a fish looks for something to turn away from.</summary>
    public float _raycastDistance = 10f;
    [NonSerialized] public Fish[] _fishes = [];
    public BoxCollider? _collider;
    [NonSerialized] Vector3 _center, _max, _min;
    [NonSerialized] bool _hasStarted;
    [NonSerialized] readonly List<Fish> _scratch = new();

    /// <summary>The box's centre in the area's own coordinates.</summary>
    public Vector3 _pCenter => _center;
    /// <summary>The box's upper corner in the area's own coordinates.</summary>
    public Vector3 _pMax => _max;
    /// <summary>The box's lower corner in the area's own coordinates.</summary>
    public Vector3 _pMin => _min;

    /// <summary>The wanted number of fish; setting it makes or removes fish at once and mixes them all.</summary>
    public int Count
    {
        get => _count;
        set
        {
            if (value < 0)
            {
                Debug.LogWarning(LOG_TAG + "Count: " + value + " fish is not a number of fish; the pond is emptied");
                value = 0;
            }
            _count = value;
            SpawnFishes();
            transform.hasChanged = false;
        }
    }

    protected override void Start()
    {
        _hasStarted = true;
        Collect();
        TakeBounds();
        for (int i = 0; i < _fishes.Length; i++)
            if (_fishes[i] != null) _fishes[i].SetupFishInArea(this);
    }

    protected override void Update() => UpdateFishes();

    protected override void OnEnable()
    {
        if (!GameManager._isInitialised) return;
        var record = GameManager._pSaveData._data;
        if (record._pondUnlocked) return;
        record._pondUnlocked = true;
        var p = transform.position;
        var puff = ObjectPool.AllocateDustCircleSmallFromPool(new Vector3(p.X, PUFF_HEIGHT, p.Z));
        if (puff == null) return;
        var t = puff.transform;
        var pooledScale = t.localScale;
        t.localScale = pooledScale * PUFF_SCALE;
        t.DOScale(pooledScale, PUFF_SHRINK).SetDelay(PUFF_LIFE - PUFF_SHRINK - 0.1f);
        ObjectPool.ReturnDustCircleSmallToPool(puff, PUFF_LIFE);
    }

    /// <summary>One steering step for every fish that still exists.</summary>
    public void UpdateFishes()
    {
        var fishes = _fishes;
        for (int i = 0; i < fishes.Length; i++)
            if (fishes[i] != null) fishes[i].Move();
    }

    /// <summary>
    /// Brings the school to <see cref="Count"/>: new fish from random templates under the area, or the first ones
    /// removed; then every fish is put at a random point of the box.
    /// </summary>
    public void SpawnFishes()
    {
        Collect();
        TakeBounds();
        int n = _fishes.Length;
        var keep = _scratch;
        keep.Clear();
        keep.AddRange(_fishes);
        if (n < _count)
        {
            for (int i = n; i < _count; i++)
            {
                var made = SpawnFish();
                if (made == null) break;
                var fish = made.GetComponent<Fish>();
                if (fish == null)
                {
                    Debug.LogError(LOG_TAG + "SpawnFishes: the template '" + made.name + "' has no Fish; it is removed");
                    Destroy(made);
                    continue;
                }
                keep.Add(fish);
            }
        }
        else if (n > _count)
        {
            // Destroying takes effect at the frame's end, so the removed fish are left out of the school now.
            for (int i = 0; i < n - _count; i++) Destroy(keep[i].gameObject);
            keep.RemoveRange(0, n - _count);
        }
        _fishes = keep.ToArray();
        keep.Clear();
        // Fish made after the first frame join the school here; before it, the first frame sets every fish up.
        if (_hasStarted)
            for (int i = 0; i < _fishes.Length; i++)
                if (_fishes[i]._pFishArea != this) _fishes[i].SetupFishInArea(this);
        MixPositions();
    }

    /// <summary>A new fish of a random kind under the area, at its origin; null (with an error) when there is no kind.</summary>
    public GameObject? SpawnFish()
    {
        var template = GetRandomPrefab();
        if (template == null)
        {
            Debug.LogError(LOG_TAG + "SpawnFish: " + name + " has no fish templates");
            return null;
        }
        return Instantiate(template, transform.position, transform.rotation, transform);
    }

    /// <summary>
    /// One more fish of a random kind at a random point of the box, swimming with the school at once (the wanted
    /// <see cref="Count"/> is left as it is); null, with an error, when there is no kind to make.
    /// </summary>
    public Fish? SpawnFishInArea()
    {
        var made = SpawnFish();
        if (made == null) return null;
        var fish = made.GetComponent<Fish>();
        if (fish == null)
        {
            Debug.LogError(LOG_TAG + "SpawnFishInArea: the template '" + made.name + "' has no Fish; it is removed");
            Destroy(made);
            return null;
        }
        if (!_hasStarted) TakeBounds();
        made.transform.position = GetRandomPoint();
        var school = new Fish[_fishes.Length + 1];
        _fishes.CopyTo(school, 0);
        school[^1] = fish;
        _fishes = school;
        if (_hasStarted) fish.SetupFishInArea(this);
        return fish;
    }

    /// <summary>Puts every fish at a random point of the box, turned by a random angle about its own up.</summary>
    public void MixPositions()
    {
        for (int i = 0; i < _fishes.Length; i++)
        {
            var fish = _fishes[i];
            if (fish == null) continue;
            fish.transform.position = GetRandomPoint();
            fish.transform.Rotate(0f, EngineRandom.Range(0f, 360f), 0f);
        }
    }

    /// <summary>Destroys every child object of the area (at the frame's end).</summary>
    public void RemoveAllFish()
    {
        for (int i = transform.childCount - 1; i >= 0; i--) Destroy(transform.GetChild(i).gameObject);
    }

    /// <summary>One of the templates, each as likely; null when there are none.</summary>
    public GameObject? GetRandomPrefab()
    {
        var prefabs = _prefabs;
        if (prefabs == null || prefabs.Length == 0) return null;
        int i = Math.Min((int)(EngineRandom.value * prefabs.Length), prefabs.Length - 1);
        return prefabs[i];
    }

    /// <summary>A uniformly random point of the box, in world space.</summary>
    public Vector3 GetRandomPoint() => transform.TransformPoint(new Vector3(
        EngineRandom.Range(_min.X, _max.X), EngineRandom.Range(_min.Y, _max.Y), EngineRandom.Range(_min.Z, _max.Z)));

    /// <summary>True when point (world space) lies inside the box, or on its faces to within a rounding error.</summary>
    public bool Contains(Vector3 point)
    {
        const float E = 1e-4f;
        var l = transform.InverseTransformPoint(point);
        return l.X >= _min.X - E && l.X <= _max.X + E && l.Y >= _min.Y - E && l.Y <= _max.Y + E && l.Z >= _min.Z - E && l.Z <= _max.Z + E;
    }

    // Steering alone lets a fish overshoot a wall or the floor of a shallow box (it cannot turn on the spot): a fish
    // that has swum out is put back on the box's face (here) and sent to a new point inside (by the fish). True when
    // the point was outside.
    internal bool Clamp(ref Vector3 point)
    {
        var l = transform.InverseTransformPoint(point);
        var clamped = Vector3.Clamp(l, _min, _max);
        if (clamped == l) return false;
        point = transform.TransformPoint(clamped);
        return true;
    }

    void Collect()
    {
        var found = GetComponentsInChildren<Fish>(true);
        _fishes = found;
    }

    // The box is the collider's: its own centre is used, so a box that does not sit on the area's origin still holds
    // the fish.
    void TakeBounds()
    {
        if (_collider == null) _collider = GetComponent<BoxCollider>();
        if (_collider == null)
        {
            Debug.LogError(LOG_TAG + "TakeBounds: " + name + " has no box collider; its fish keep to its centre");
            _center = _max = _min = Vector3.Zero;
            return;
        }
        _center = _collider.center;
        var half = _collider.size * 0.5f;
        _max = _center + half;
        _min = _center - half;
    }
}
