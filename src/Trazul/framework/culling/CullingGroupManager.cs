using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// A start-up job that, when it starts, gives the engine's visibility culling one bounding sphere per static member of
/// the loaded scenes and from then on tells each member when its sphere becomes visible to the main camera or stops
/// being visible. Dynamic members are only kept in a set; nothing culls them.
/// </summary>
public class CullingGroupManager : InitialisationObject
{
    const string DEBUG_LOG_PREFIX = "[CullingGroupManager] ";

    /// <summary>A member whose position and radius are fixed once the manager starts.</summary>
    public interface IStaticMember
    {
        Vector3 _pCullingPosition { get; }
        float _pCullingRadius { get; }
        void OnVisible();
        void OnInvisible();
    }

    /// <summary>A moving member (the island tiles); registered in a set and never called back.</summary>
    public interface IDynamicMember
    {
        Bounds _pBounds { get; }
        bool _pIsVisible { get; set; }
        bool _pWasVisible { get; set; }
        void RegisterCullingMember();
        void UnRegisterCullingMember();
        void OnVisible();
        void OnInvisible();
    }

    // State of one run; see RunScope.
    sealed class RunState
    {
        public List<IStaticMember> _staticMembers = new();
        public HashSet<IDynamicMember> _dynamicMembers = new();
    }

    static RunState S => RunScope.Get<RunState>();

    [NonSerialized] CullingGroup? _group;
    [NonSerialized] Camera? _camera;
    [NonSerialized] BoundingSphere[] _spheres = Array.Empty<BoundingSphere>();

    /// <summary>The static members in sphere order.</summary>
    public static IReadOnlyList<IStaticMember> _pStaticMembers => S._staticMembers;
    public static int _pDynamicMemberCount => S._dynamicMembers.Count;
    public CullingGroup? _pGroup => _group;

    public static void RegisterDynamicCullingMember(IDynamicMember member)
    {
        if (EngineRefs.IsLive(member)) S._dynamicMembers.Add(member);
    }

    public static void UnRegisterDynamicCullingMember(IDynamicMember member)
    {
        if (member is not null) S._dynamicMembers.Remove(member);
    }

    protected override void Awake()
    {
        base.Awake();
        _camera = Camera.main;
    }

    public override void startInitialising()
    {
        _currentState = InitialisationState.INITIALISING;
        S._staticMembers.Clear();
        foreach (var c in FindObjectsOfType<Component>())
            if (c is IStaticMember m) S._staticMembers.Add(m);

        _group?.Dispose();
        _group = new CullingGroup { targetCamera = Camera.main };
        _spheres = new BoundingSphere[S._staticMembers.Count];
        for (int i = 0; i < S._staticMembers.Count; i++)
        {
            var m = S._staticMembers[i];
            _spheres[i] = new BoundingSphere(m._pCullingPosition, m._pCullingRadius);
            m.OnInvisible();
        }
        _group.SetBoundingSpheres(_spheres);
        _group.SetBoundingSphereCount(_spheres.Length);
        _group.onStateChanged = OnStateChanged;
        _currentState = InitialisationState.FINISHED;
    }

    /// <summary>The engine's callback for a sphere whose visibility changed.</summary>
    public void OnStateChanged(CullingGroupEvent e)
    {
        if ((uint)e.index >= (uint)S._staticMembers.Count) return;
        var member = S._staticMembers[e.index];
        if (!EngineRefs.IsLive(member)) return;
        if (e.hasBecomeVisible) member.OnVisible();
        if (e.hasBecomeInvisible) member.OnInvisible();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _group?.Dispose();
        _group = null;
        S._staticMembers.Clear();
        S._dynamicMembers.Clear();
    }
}
