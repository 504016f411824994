using Trazul.Engine.Cameras;
using Trazul.Engine.Rendering;

namespace Trazul.Engine.Physics;

/// <summary>
/// Pointer picking through the physics world: each frame (after input) it takes the ray through the mouse, and on a
/// press of <see cref="Button"/> raycasts it; the components implementing <see cref="IPointerPickHandler"/> on the hit
/// collider's object (or, when it has none, on the nearest ancestor that has some) receive the press, then a drag every
/// frame the button stays down, then the release. The ray comes from <see cref="RayProvider"/> when one is set, else
/// from <see cref="EventCamera"/> when one is named, else from <see cref="GameCamera"/>, the camera that renders the
/// game world, looked up afresh each frame; with none of them nothing is picked.
/// </summary>
public sealed class PhysicsPicker : EngineSystem
{
    public override int Order => SystemOrder.Picking;

    readonly PickEventData _data = new();
    readonly List<IPointerPickHandler> _handlers = new();
    readonly List<IPointerPickHandler> _scratch = new();
    GameObject? _target;
    Vector2 _last;

    /// <summary>The picker of the current runtime.</summary>
    public static PhysicsPicker Current => EngineRuntime.Current.GetSystem<PhysicsPicker>();

    /// <summary>A custom screen-point-to-ray for the current runtime, used before any camera (null: the camera's ray). Returning null skips that frame.</summary>
    public static Func<Vector2, Ray?>? RayProvider { get => Current.Provider; set => Current.Provider = value; }

    /// <summary>This runtime's custom ray source (see <see cref="RayProvider"/>).</summary>
    public Func<Vector2, Ray?>? Provider;

    /// <summary>The camera that casts the pick ray; null (or a destroyed or disabled camera) uses <see cref="GameCamera"/>.</summary>
    public Camera? EventCamera;

    /// <summary>
    /// The camera that renders the game world: the output camera of the first enabled camera brain (the one the
    /// virtual cameras drive), else the enabled base camera tagged "MainCamera", else null. Overlay cameras (the
    /// interface's) never pick.
    /// </summary>
    public static Camera? GameCamera
    {
        get
        {
            var rt = EngineRuntime.Current;
            if (rt.FindSystem<CameraSystem>() is { } cameras)
            {
                var brains = cameras.Brains;
                for (int i = 0; i < brains.Count; i++)
                {
                    var brain = brains[i];
                    if (!EngineObject.IsAlive(brain) || !brain.isActiveAndEnabled) continue;
                    if (brain.OutputCamera is { } output && Usable(output)) return output;
                }
            }
            var main = rt.FindSystem<RenderSystem>()?.MainCamera;
            return main is not null && Usable(main) && main.gameObject.CompareTag(Camera.MainCameraTag) ? main : null;
        }
    }

    static bool Usable(Camera c) => EngineObject.IsAlive(c) && c.isActiveAndEnabled && c.renderType == CameraRenderType.Base;

    /// <summary>Whether picking runs; turning it off mid-press ends the press without a release.</summary>
    public bool Enabled = true;

    /// <summary>The mouse button that picks (0 = left).</summary>
    public int Button;

    /// <summary>Layers the pick ray sees.</summary>
    public int LayerMask = Physics.DefaultRaycastLayers;

    /// <summary>How far the pick ray reaches.</summary>
    public float MaxDistance = float.PositiveInfinity;

    /// <summary>Whether the pick ray sees triggers.</summary>
    public QueryTriggerInteraction Triggers = QueryTriggerInteraction.Ignore;

    /// <summary>The object holding the current press, or null.</summary>
    public GameObject? PressedObject => _target != null ? _target : null;

    protected internal override void AfterInput()
    {
        if (!Enabled)
        {
            _target = null;
            return;
        }
        var screen = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (_target is not null && !EngineObject.IsAlive(_target)) _target = null;

        if (Input.GetMouseButtonDown(Button) && _target is null)
        {
            if (!CastRay(screen) || !_data.hasHit) return;
            var collider = _data.hit.collider!;
            var owner = FindHandlers(collider.gameObject);
            if (owner is null) return;
            _target = owner;
            _last = screen;
            _data.button = Button;
            _data.screenPosition = screen;
            _data.pressPosition = screen;
            _data.delta = Vector2.Zero;
            _data.pressCollider = collider;
            _data.pressPoint = _data.hit.point;
            _data.pressDistance = _data.hit.distance;
            Send(0);
            return;
        }
        if (_target is null) return;
        CastRay(screen);
        _data.screenPosition = screen;
        _data.delta = screen - _last;
        _last = screen;
        if (Input.GetMouseButton(Button)) Send(1);
        else
        {
            Send(2);
            _target = null;
        }
    }

    bool CastRay(Vector2 screen)
    {
        Ray? ray;
        try { ray = Provider is { } provider ? provider(screen) : CameraRay(screen); }
        catch (Exception e) { Debug.LogException(e); return false; }
        if (ray is null) { _data.hasHit = false; return false; }
        _data.ray = ray.Value;
        _data.hasHit = Physics.Raycast(ray.Value, out var hit, MaxDistance, LayerMask, Triggers);
        _data.hit = _data.hasHit ? hit : default;
        return true;
    }

    Ray? CameraRay(Vector2 screen)
    {
        var cam = EventCamera is { } named && EngineObject.IsAlive(named) && named.isActiveAndEnabled ? named : GameCamera;
        return cam is null ? null : cam.ScreenPointToRay(screen);
    }

    GameObject? FindHandlers(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            _scratch.Clear();
            t.gameObject.GetComponents(_scratch);
            if (_scratch.Count > 0) return t.gameObject;
        }
        return null;
    }

    void Send(int kind)
    {
        var target = _target;
        if (target is null) return;
        _handlers.Clear();
        target.GetComponents(_handlers);
        for (int i = 0; i < _handlers.Count; i++)
        {
            var h = _handlers[i];
            if (h is Behaviour b && (!b.isActiveAndEnabled)) continue;
            try
            {
                if (kind == 0) h.OnPickDown(_data);
                else if (kind == 1) h.OnPickDrag(_data);
                else h.OnPickUp(_data);
            }
            catch (Exception e) { Debug.LogException(e, h as EngineObject); }
        }
    }
}
