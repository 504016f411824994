using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Navigation;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// Keeps the coordinates of an endless world small: a world reset moves every registered member back along z,
/// pulls the track sections back, keeps the cameras on the player and tells the characters before and after.
/// Belongs to its game scene: a stage switch replaces it with the next scene's manager.
/// </summary>
public class WorldManager : KelvoMonoSingleton<WorldManager>
{
    public const string LOG_TAG = "[WorldManager] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;
    public const float GROUND_LEVEL = -4.5f;
    /// <summary>Outline width of an outline added by <see cref="AddOutlineIfNeeded"/>.</summary>
    public const float OUTLINE_WIDTH = 2.25f;
    const float TRACK_SECTION_Y = -3.29f;
    const float TRACK_RESET_STEPS = -4.5f;

    public float _zResetPos;
    public float _terrainSize;
    public float _trackSize;
    public GameObject? _pickupArrowObj;
    public GameObject? _trainTrackObj;
    public List<GameObject?> _activeTerrainSections = new();
    public List<GameObject?> _activeTrackSections = new();
    public float _currentZPos;
    public float _currentTrackZPos;
    public GameObject? _startTerrain;

    // State of one island; see IslandScope.
    sealed class IslandState
    {
        public List<IWorldResetMember> _worldResetMembersList = new();
        public Action? _onWorldResetBegin;
        public Action? _onWorldResetEnd;
    }

    static IslandState S => IslandScope.Get<IslandState>();

    [NonSerialized] bool _subscribedInit;

    public WorldManager()
    {
        // A scene object of the game scene: the next stage's scene brings its own manager, which must be adopted.
        _dontDestroyOnLoad = false;
        _allowBeingDestroyed = true;
    }

    /// <summary>The registered members, each once, in registration order.</summary>
    public static IReadOnlyList<IWorldResetMember> _worldResetMembers => S._worldResetMembersList;

    /// <summary>Raised when a world reset begins, before any member moves.</summary>
    public static event Action? _OnWorldResetBegin
    {
        add => S._onWorldResetBegin += value;
        remove => S._onWorldResetBegin -= value;
    }

    /// <summary>Raised at the end of the frame of a world reset, after every member moved.</summary>
    public static event Action? _OnWorldResetEnd
    {
        add => S._onWorldResetEnd += value;
        remove => S._onWorldResetEnd -= value;
    }

    public static void RegisterWorldResetMember(IWorldResetMember member)
    {
        if (member == null || S._worldResetMembersList.Contains(member)) return;
        S._worldResetMembersList.Add(member);
    }

    public static void UnRegisterWorldResetMember(IWorldResetMember member)
    {
        if (member == null) return;
        S._worldResetMembersList.Remove(member);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!IsHeldInstance) return;
        if (GameManager._pIsInitialised) Init();
        else
        {
            GameManager._OnInitialised += Init;
            _subscribedInit = true;
        }
    }

    protected override void OnDestroy()
    {
        bool wasHeld = IsHeldInstance;
        base.OnDestroy();
        if (_subscribedInit)
        {
            GameManager._OnInitialised -= Init;
            _subscribedInit = false;
        }
        if (!wasHeld) return;
        S._worldResetMembersList.Clear();
        S._onWorldResetBegin = null;
        S._onWorldResetEnd = null;
    }

    public void Init() => Debug.Log(LOG_TAG + " Init");

    /// <summary>Starts a world reset; it ends at the end of this frame.</summary>
    public void ResetWorld()
    {
        Debug.Log(LOG_TAG + " ResetWorld");
        StartCoroutine(ResetWorldRoutine());
    }

    IEnumerator ResetWorldRoutine()
    {
        S._onWorldResetBegin?.Invoke();
        var player = GameManager._pPlayer;
        var p0 = player != null ? player._pPosition : Vector3.Zero;

        // Members may unregister themselves while moving (a destroyed cloud), so walk a copy.
        var members = S._worldResetMembersList.ToArray();
        for (int i = 0; i < members.Length; i++) members[i].ResetWorldPosition(_zResetPos);

        _currentZPos = 0f;
        _currentTrackZPos = 0f;
        if (CountLiveTracks() >= 2)
        {
            var first = _activeTrackSections[0]!;
            var second = _activeTrackSections[1]!;
            MoveZ(first.transform, _trackSize * TRACK_RESET_STEPS);
            MoveZ(second.transform, _trackSize * TRACK_RESET_STEPS);
            _currentTrackZPos = second.transform.position.Z;
        }
        else if (_activeTrackSections.Count > 0)
        {
            Debug.LogWarning(LOG_TAG + "ResetWorld: fewer than two track sections; the track is not moved");
        }

        var p1 = player != null ? player._pPosition : p0;
        GameManager.WarpCameras(p1 - p0);

        yield return new WaitForEndOfFrame();
        S._onWorldResetEnd?.Invoke();
    }

    int CountLiveTracks()
    {
        if (_activeTrackSections.Count < 2) return _activeTrackSections.Count;
        return _activeTrackSections[0] != null && _activeTrackSections[1] != null ? 2 : 0;
    }

    static void MoveZ(Transform t, float dz)
    {
        var p = t.position;
        t.position = new Vector3(p.X, p.Y, p.Z + dz);
    }

    /// <summary>True when a complete navigation path joins the two points in those areas.</summary>
    public bool IsDestinationReachedable(Vector3 from, Vector3 to, int navLayer)
    {
        var path = new NavMeshPath();
        if (!NavMesh.CalculatePath(from, to, navLayer, path)) return false;
        return path.status == NavMeshPathStatus.PathComplete;
    }

    public void SpawnTrack(float zPos)
    {
        _currentTrackZPos = zPos;
        if (_trainTrackObj == null)
        {
            Debug.LogWarning(LOG_TAG + "SpawnTrack: no track template");
            return;
        }
        var section = Instantiate(_trainTrackObj, new Vector3(0f, TRACK_SECTION_Y, zPos), Quaternion.Identity);
        _activeTrackSections.Add(section);
    }

    public void SpawnTerrain(float zPos) => _currentZPos = zPos;

    /// <summary>Moves the oldest track section ahead of the newest and swaps the first two entries.</summary>
    public void MoveOldestTrack()
    {
        _currentTrackZPos += _trackSize;
        if (_activeTrackSections.Count == 0 || _activeTrackSections[0] == null) return;
        var oldest = _activeTrackSections[0]!;
        var p = oldest.transform.position;
        oldest.transform.position = new Vector3(p.X, p.Y, _currentTrackZPos);
        if (_activeTrackSections.Count >= 2)
            (_activeTrackSections[0], _activeTrackSections[1]) = (_activeTrackSections[1], _activeTrackSections[0]);
    }

    /// <summary>Terrain sections are not recycled in this world.</summary>
    public void RemoveOldestTerrain() { }

    public void DisableResources(List<GameObject?> resources)
    {
        if (resources == null) return;
        for (int i = 0; i < resources.Count; i++)
        {
            var obj = resources[i];
            if (obj != null) obj.SetActive(false);
        }
    }

    /// <summary>
    /// Prepares pickups: each gets an outline (switched off), and during
    /// the first tutorial stage the pickups lying just ahead of their parent get a guidance arrow.
    /// </summary>
    public void AddOutlineIfNeeded(List<GameObject?> objects)
    {
        if (objects == null) return;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj == null) continue;
            // The outline waits switched off until something wants the pickup to stand out.
            var outline = obj.GetComponent<Outline>();
            if (outline == null)
            {
                outline = obj.AddComponent<Outline>();
                outline.OutlineWidth = OUTLINE_WIDTH;
            }
            outline.enabled = false;
        }
        bool earlyTutorial = FtueController.GetFtueStage() <= 1 && _activeTerrainSections.Count <= 1;
        if (!earlyTutorial || _pickupArrowObj == null) return;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj == null) continue;
            if (obj.GetComponentInChildren<LookAtCamera>(true) != null) continue;
            var local = obj.transform.localPosition;
            if (MathF.Abs(local.X) < 0.25f && local.Z > 0f && local.Z < 0.75f)
                Instantiate(_pickupArrowObj, obj.transform);
        }
    }
}
