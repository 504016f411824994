namespace Trazul.Engine.Rendering;

public sealed partial class RenderSystem
{
    // ---- Registration ---------------------------------------------------------------------------

    internal IReadOnlyList<Camera> Cameras => _cameras;
    /// <summary>The number of enabled renderers.</summary>
    public int RendererCount => _renderers.Count;

    /// <summary>Moves on whenever a renderer joins or leaves, so a slot read from a renderer stays its slot until then.</summary>
    internal int RegistrationVersion { get; private set; }

    // Renderers that exist (enabled or not): the tables are kept big enough for all of them, so enabling a pooled
    // figure never grows a table in play (the entries of a full island are about a megabyte at the next size). A
    // table grows when the renderer that needs the room is made.
    int _made;

    internal void Made(int change)
    {
        _made += change;
        if (_made <= _entries.Items.Length) return;
        int room = Math.Max(_made, _entries.Items.Length * 2);
        _entries.EnsureCapacity(room);
        _renderers.EnsureCapacity(room);
        _stale.EnsureCapacity(room);
        _moved.EnsureCapacity(room);
        if (_drawn.Length < room) Array.Resize(ref _drawn, room);
    }

    internal void Add(Renderer r)
    {
        if (r.SystemSlot >= 0) return;
        RegistrationVersion++;
        r.SystemSlot = _renderers.Count;
        r.Owner = this;
        _renderers.Add(r);
        _entries.Add().Renderer = r;
        if (_drawn.Length < _renderers.Count) Array.Resize(ref _drawn, _drawn.Length * 2);
        _drawn[r.SystemSlot] = default;
        var t = r.AttachedObject?.transform;
        if (t is not null && t.RenderTarget is not null && !ReferenceEquals(t.RenderTarget, r)) t.RenderTarget = null; // several now: searched
        MarkStale(r); // the first build reads its world data
    }

    internal void Remove(Renderer r)
    {
        int slot = r.SystemSlot;
        if (slot < 0 || slot >= _renderers.Count || !ReferenceEquals(_renderers[slot], r)) return;
        RegistrationVersion++;
        ref var leaving = ref _entries[slot];
        if (leaving.Drawable) CountLayer(leaving.LayerBit, -1);
        // Out of its group of unread entries too: a renderer switched off and on while its group stays out of sight
        // would be listed in it again at every return.
        leaving.ListedIn?.Members.Remove(r);
        LeavePasses(ref leaving, slot);
        int last = _renderers.Count - 1;
        _renderers[slot] = _renderers[last];
        _renderers[slot].SystemSlot = slot;
        _renderers.RemoveAt(last);
        if (slot != last) RenumberInPasses(last, slot);
        _entries[slot] = _entries[last];
        _entries[last] = default; // holds no destroyed renderer
        _drawn[slot] = _drawn[last];
        _drawn[last] = default;
        _entries.SetCount(last);
        r.SystemSlot = -1;
        r.Owner = null;
        // The transform reports to this system only while a renderer of its object is listed here.
        var go = r.AttachedObject;
        if (go is null || !ReferenceEquals(go.transform.RenderWatcher, this)) return;
        var t = go.transform;
        // A sole renderer left is marked directly, several are searched.
        if (ListedRenderers(go, out t.RenderTarget) == 0) t.RenderWatcher = null;
    }

    internal void AddCamera(Camera c)
    {
        if (_cameras.Contains(c)) return;
        c.EnableOrder = ++_cameraEnableCounter;
        _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    internal void AddLight(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void RemoveLight(Light l) => _lights.Remove(l);

    /// <summary>Registers a source of camera-facing geometry (while its component is enabled).</summary>
    public void AddSource(IWorldGeometrySource source)
    {
        if (_sources.Contains(source)) return;
        _sources.Add(source);
        _sourceAwake.Add(true);
        _awakeSources++;
        if (source is ParticleSystem p)
        {
            p.SourceOwner = this;
            p.SourceSlot = _sources.Count - 1;
        }
    }

    /// <summary>Unregisters a source.</summary>
    public void RemoveSource(IWorldGeometrySource source)
    {
        int at = _sources.IndexOf(source);
        if (at < 0) return;
        _sources.RemoveAt(at);
        if (_sourceAwake[at]) _awakeSources--;
        _sourceAwake.RemoveAt(at);
        if (source is ParticleSystem p && ReferenceEquals(p.SourceOwner, this))
        {
            p.SourceOwner = null;
            p.SourceSlot = -1;
        }
        for (int i = at; i < _sources.Count; i++)
            if (_sources[i] is ParticleSystem later) later.SourceSlot = i;
    }

    // A particle system that starts to play or emits is looked at again by the builds (see the sources' walk).
    internal void WakeSource(ParticleSystem p)
    {
        int slot = p.SourceSlot;
        if ((uint)slot >= (uint)_sources.Count || !ReferenceEquals(_sources[slot], p) || _sourceAwake[slot]) return;
        _sourceAwake[slot] = true;
        _awakeSources++;
    }

    internal void AddCullingGroup(CullingGroup g) { if (!_cullingGroups.Contains(g)) _cullingGroups.Add(g); }
    internal void RemoveCullingGroup(CullingGroup g) => _cullingGroups.Remove(g);

    internal Camera[] CamerasArray() => _cameras.ToArray();

    internal Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.gameObject.CompareTag(Camera.MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The light that lights the scene: <see cref="RenderSettings.sun"/> when set and enabled, else the first enabled directional light.</summary>
    public Light? MainLight
    {
        get
        {
            if (EngineObject.IsAlive(Sun) && Sun.isActiveAndEnabled) return Sun;
            foreach (var l in _lights)
                if (l.type == LightType.Directional && l.isActiveAndEnabled) return l;
            return null;
        }
    }
}
