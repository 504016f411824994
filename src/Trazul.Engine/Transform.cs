using System.Collections;
using System.Runtime.CompilerServices;

namespace Trazul.Engine;

/// <summary>
/// Position, rotation and scale of an object, and its place in the hierarchy. World values are derived from
/// the local ones and the parent chain; matrices are row-vector (<c>p' = Vector3.Transform(p, M)</c>).
/// </summary>
public partial class Transform : Component, IEnumerable<Transform>
{
    internal Transform? ParentTransform;
    internal readonly List<Transform> ChildList = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    bool _worldDirty = true;
    // The whole subtree was marked moved since this transform's world matrix was last computed. Until it is computed
    // again nothing below can have been read (a child's matrix is computed through its parent's), so a further move
    // only needs to mark this transform itself: a mover written twice a frame (turned, then placed) walks its rig once.
    bool _subtreeMarked;

    /// <summary>Set whenever the pose changes (writing the value it already holds is no change); game code clears it.</summary>
    public bool hasChanged
    {
        get => _hasChanged;
        set
        {
            _hasChanged = value;
            // A flag cleared below an ancestor that skips re-marking its subtree must be set again by the next move.
            if (!value)
                for (var p = ParentTransform; p is not null && p._subtreeMarked; p = p.ParentTransform) p._subtreeMarked = false;
        }
    }
    bool _hasChanged = true;

    // ---- Hierarchy ---------------------------------------------------------------------------

    /// <summary>The parent, or null for a root. Setting keeps the world pose.</summary>
    public Transform? parent { get => ParentTransform; set => SetParent(value, true); }

    /// <summary>The topmost ancestor (itself for a root).</summary>
    public Transform root { get { var t = this; while (t.ParentTransform is not null) t = t.ParentTransform; return t; } }

    /// <summary>The number of direct children.</summary>
    public int childCount => ChildList.Count;

    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    public Transform GetChild(int index) => ChildList[index];

    /// <summary>The index among the parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex()
    {
        if (ParentTransform is not null) return ParentTransform.ChildList.IndexOf(this);
        var roots = gameObject.SceneData?.Roots;
        return roots?.IndexOf(gameObject) ?? 0;
    }

    /// <summary>Moves the transform to that place among its siblings; the index is clamped to the valid range.</summary>
    public void SetSiblingIndex(int index)
    {
        if (ParentTransform is not null)
        {
            var list = ParentTransform.ChildList;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            ParentTransform.NotifyChildrenChanged();
        }
        else if (gameObject.SceneData is { } scene)
        {
            scene.Roots.Remove(gameObject);
            scene.Roots.Insert(Math.Clamp(index, 0, scene.Roots.Count), gameObject);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Changes the parent. With <paramref name="worldPositionStays"/> the world pose is kept, else the local pose. A parent inside this transform's own subtree is refused with an error.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == null) newParent = null;
        if (ReferenceEquals(newParent, ParentTransform)) return;
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Debug.LogError($"Cannot make {newParent.name} the parent of its own ancestor {name}");
            return;
        }
        Vector3 worldPos = default; Quaternion worldRot = default; Vector3 worldScale = default;
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        bool wasActive = gameObject.activeInHierarchy;
        NoteReshaped(); // what was below the old ancestors is not any more
        var oldParent = ParentTransform;
        var go = gameObject;
        if (oldParent is not null) oldParent.ChildList.Remove(this);
        else go.SceneData?.RemoveRoot(go);
        ParentTransform = newParent;
        if (newParent is not null)
        {
            newParent.ChildList.Add(this);
            var scene = newParent.gameObject.SceneData;
            if (!ReferenceEquals(scene, go.SceneData)) SetSceneRecursive(scene);
        }
        else
        {
            var scene = go.SceneData ?? (go.IsAsset ? null : EngineRuntime.Current.Scenes.Active);
            scene?.AddRoot(go);
        }

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = ParentTransform?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        NoteReshaped();
        MarkDirty();

        Messaging.NotifyParentChanged(this);
        oldParent?.NotifyChildrenChanged();
        newParent?.NotifyChildrenChanged();
        if (EngineRuntime.CurrentOrNull is { } runtime) runtime.ReparentVersion++;
        OnReparented();

        bool isActive = go.activeInHierarchy;
        if (wasActive != isActive)
        {
            if (isActive) EngineRuntime.Current.Lifecycle.Activate(go);
            else EngineRuntime.Current.Lifecycle.Deactivate(go);
        }
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    void SetSceneRecursive(Scenes.SceneData? scene)
    {
        gameObject.SceneData = scene;
        foreach (var c in ChildList) c.SetSceneRecursive(scene);
    }

    internal void NotifyChildrenChanged()
    {
        NoteChildrenChanged();
        Messaging.NotifyChildrenChanged(this);
    }

    /// <summary>
    /// Counts changes to this transform's children (their list, order or active flags), so a layout group compares
    /// its children only after its own changed, not after any change anywhere in the tree.
    /// </summary>
    internal int ChildrenVersion;

    /// <summary>Notes a change to this transform's children, here and in the runtime's tree version.</summary>
    internal void NoteChildrenChanged()
    {
        ChildrenVersion++;
        NoteDrawChanged();
        NoteHierarchyChanged();
    }

    /// <summary>Counts changes at or below this transform of what a canvas draws besides poses (children, components, interface settings).</summary>
    internal int DrawVersion;

    /// <summary>Notes such a change here and on every ancestor (a canvas may lie anywhere above).</summary>
    internal void NoteDrawChanged() { for (var t = this; t is not null; t = t.ParentTransform) t.DrawVersion++; }

    /// <summary>Called after the transform moved to another parent (a rectangle's size may follow its new parent).</summary>
    internal virtual void OnReparented() { }

    internal static void NoteHierarchyChanged()
    {
        if (EngineRuntime.CurrentOrNull is { } rt) rt.HierarchyVersion++;
    }

    /// <summary>True when this transform is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsChildOf(Transform? ancestor)
    {
        if (ancestor is null) return false;
        for (var t = this; t is not null; t = t.ParentTransform)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    /// <summary>Finds a descendant by a child name or a path of names separated by '/'; null when there is none.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.ChildList)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Same as <see cref="Find"/>.</summary>
    public Transform? FindChild(string path) => Find(path);

    /// <summary>Unparents every child (keeping their world poses).</summary>
    public void DetachChildren()
    {
        for (int i = ChildList.Count - 1; i >= 0; i--) ChildList[i].SetParent(null, true);
    }

    public IEnumerator<Transform> GetEnumerator()
    {
        for (int i = 0; i < ChildList.Count; i++) yield return ChildList[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // Used when a transform replaces another on its object (e.g. a rectangle transform is added).
    internal void CopyHierarchyFrom(Transform old)
    {
        ParentTransform = old.ParentTransform;
        if (ParentTransform is not null) ParentTransform.ChildList[ParentTransform.ChildList.IndexOf(old)] = this;
        ChildList.AddRange(old.ChildList);
        old.ChildList.Clear();
        ChildrenVersion = old.ChildrenVersion + 1;
        if (ParentTransform is not null) ParentTransform.NoteChildrenChanged();
        else NoteHierarchyChanged();
        foreach (var c in ChildList) c.ParentTransform = this;
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        PoseWatcher = old.PoseWatcher;
        RenderWatcher = old.RenderWatcher;
        NavWatcher = old.NavWatcher;
        RenderTarget = old.RenderTarget;
        old.WorldVersion++; // whatever cached the old transform's pose reads this one from now on
        old.BelowVersion++;
        NoteReshaped();
        MarkDirty();
    }

    // ---- Pose --------------------------------------------------------------------------------

    // Writing what a transform already holds changes nothing: no cache of world poses (the render system's entries,
    // the physics world's shapes) is told to read it again, so a mover that stands still costs nothing downstream.
    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (value == _localPosition) return;
            _localPosition = value;
            NoteMoved();
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (q == _localRotation) return;
            _localRotation = q;
            NoteMoved();
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale) return;
            _localScale = value;
            NoteReshaped();
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 localEulerAngles { get => Quaternions.ToEulerAngles(_localRotation); set => localRotation = Quaternions.Euler(value); }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 eulerAngles { get => Quaternions.ToEulerAngles(rotation); set => rotation = Quaternions.Euler(value); }

    /// <summary>The world position.</summary>
    public Vector3 position
    {
        get
        {
            // A root's world position is its local one (what its matrix's last row holds): read without composing the
            // matrix, so checking where a mover stands before moving it leaves its subtree marked.
            if (ParentTransform is null) return _localPosition;
            ref readonly var m = ref WorldMatrix;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set => localPosition = ParentTransform is null ? value : ParentTransform.InverseTransformPoint(value);
    }

    /// <summary>The world rotation.</summary>
    public Quaternion rotation
    {
        get
        {
            var q = _localRotation;
            for (var p = ParentTransform; p is not null; p = p.ParentTransform) q = p._localRotation * q;
            return q;
        }
        set => localRotation = ParentTransform is null ? value : Quaternion.Inverse(ParentTransform.rotation) * value;
    }

    /// <summary>The world scale, ignoring skew.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = ParentTransform; p is not null; p = p.ParentTransform) s *= p._localScale;
            return s;
        }
    }

    /// <summary>The object's forward (+Z) in world space; setting turns the object to face that way.</summary>
    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Quaternions.LookRotation(value); }
    /// <summary>The object's right (+X) in world space.</summary>
    public Vector3 right { get => Vector3.Transform(Vector3.UnitX, rotation); set => rotation = FromTo(Vector3.UnitX, value); }
    /// <summary>The object's up (+Y) in world space.</summary>
    public Vector3 up { get => Vector3.Transform(Vector3.UnitY, rotation); set => rotation = FromTo(Vector3.UnitY, value); }

    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(from, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(from, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>Local-to-world matrix (row-vector convention: scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 localToWorldMatrix => WorldMatrix;

    /// <summary>The local-to-world matrix by reference, composed first when it is stale (readers that only look at it copy nothing).</summary>
    internal ref readonly Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty) ComposeWorld();
            return ref _localToWorld;
        }
    }

    // Scale, rotation and translation composed in place, a row at a time in vector registers: the rotation's rows
    // scaled, the position as the last row, then each row taken through the parent's rows. Bit for bit what the
    // three matrices multiplied and then multiplied by the parent's give (the same operations in the same order),
    // without building the local matrix a field at a time in memory and reading it back as rows, which stalled
    // every composition of a moving part on its own stores.
    void ComposeWorld()
    {
        var q = _localRotation;
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, wz = q.Z * q.W, xz = q.Z * q.X, wy = q.Y * q.W, yz = q.Y * q.Z, wx = q.X * q.W;
        var s = _localScale;
        var r0 = Vector4.Create(1f - 2f * (yy + zz), 2f * (xy + wz), 2f * (xz - wy), 0f) * Vector4.Create(s.X, s.X, s.X, 1f);
        var r1 = Vector4.Create(2f * (xy - wz), 1f - 2f * (zz + xx), 2f * (yz + wx), 0f) * Vector4.Create(s.Y, s.Y, s.Y, 1f);
        var r2 = Vector4.Create(2f * (xz + wy), 2f * (yz - wx), 1f - 2f * (yy + xx), 0f) * Vector4.Create(s.Z, s.Z, s.Z, 1f);
        var r3 = Vector4.Create(_localPosition, 1f);
        if (ParentTransform is { } parent)
        {
            ref readonly var p = ref Matrices.Rows(in parent.WorldMatrix);
            var p0 = p;
            var p1 = Unsafe.Add(ref Unsafe.AsRef(in p), 1);
            var p2 = Unsafe.Add(ref Unsafe.AsRef(in p), 2);
            var p3 = Unsafe.Add(ref Unsafe.AsRef(in p), 3);
            r0 = Matrices.RowTimes(r0, p0, p1, p2, p3);
            r1 = Matrices.RowTimes(r1, p0, p1, p2, p3);
            r2 = Matrices.RowTimes(r2, p0, p1, p2, p3);
            r3 = Matrices.RowTimes(r3, p0, p1, p2, p3);
        }
        ref var w = ref Unsafe.As<Matrix4x4, Vector4>(ref _localToWorld);
        w = r0;
        Unsafe.Add(ref w, 1) = r1;
        Unsafe.Add(ref w, 2) = r2;
        Unsafe.Add(ref w, 3) = r3;
        _worldDirty = false;
        _inverseValid = false;
        _subtreeMarked = false;
    }

    /// <summary>World-to-local matrix; identity-safe for a zero scale (the inverse then treats the zero axis as 1).</summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // Kept until the world matrix is composed again: points taken into a still parent's or area's space (a
            // child placed in world space, a school's box test for every fish) invert it once, not at every call.
            var world = localToWorldMatrix;
            if (_inverseValid) return _worldToLocal;
            if (!Matrix4x4.Invert(world, out var inv))
            {
                var safe = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
                Matrix4x4.Invert(safe, out inv);
            }
            _worldToLocal = inv;
            _inverseValid = true;
            return inv;
        }
    }

    Matrix4x4 _worldToLocal;
    bool _inverseValid;

    /// <summary>The transform whose own change first moved this one since the render system last read it (itself or an ancestor).</summary>
    internal Transform? RenderMoveOrigin;

    // Its own position or rotation changed: the shape of every ancestor's subtree did.
    void NoteMoved()
    {
        for (var p = ParentTransform; p is not null; p = p.ParentTransform) p.BelowVersion++;
    }

    // Its scale or parent changed: its own subtree's shape too.
    void NoteReshaped()
    {
        BelowVersion++;
        NoteMoved();
    }

    /// <summary>
    /// The world position without composing this transform's own matrix (its parent's is composed if it must be), so
    /// a subtree marked moved stays marked.
    /// </summary>
    internal Vector3 PositionKeepingMarks =>
        ParentTransform is null ? _localPosition : Vector3.Transform(_localPosition, ParentTransform.localToWorldMatrix);

    void MarkDirty() => MarkDirty(this);

    void MarkDirty(Transform origin)
    {
        WorldVersion++;
        if ((_watched & ~_reported) != 0) TellWatchers(origin);
        _hasChanged = true;
        // A leaf marked since its last compose is subtree-marked too, so its child list is read only at its first mark.
        if (_worldDirty && (_subtreeMarked || ChildList.Count == 0)) return;
        _worldDirty = true;
        for (int i = 0; i < ChildList.Count; i++)
        {
            var c = ChildList[i];
            c.AboveVersion++;
            c.MarkDirty(origin);
        }
        _subtreeMarked = true;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { this.position = position; this.rotation = rotation; }

    /// <summary>
    /// Sets the world rotation and, when <paramref name="move"/>, the world position, as the two setters would, but
    /// reports the change once: a walker turning and stepping in one write marks its rig moved once, not twice.
    /// </summary>
    internal void TurnAndMove(Quaternion rotation, bool move, Vector3 position)
    {
        var q = Quaternion.Normalize(ParentTransform is null ? rotation : Quaternion.Inverse(ParentTransform.rotation) * rotation);
        bool changed = q != _localRotation;
        _localRotation = q;
        if (move)
        {
            var p = ParentTransform is null ? position : ParentTransform.InverseTransformPoint(position);
            if (p != _localPosition)
            {
                _localPosition = p;
                changed = true;
            }
        }
        if (!changed) return;
        NoteMoved();
        MarkDirty();
    }
    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        this.localPosition = localPosition;
        this.localRotation = localRotation;
    }
    public void GetPositionAndRotation(out Vector3 position, out Quaternion rotation) { position = this.position; rotation = this.rotation; }

    // ---- Space conversions -------------------------------------------------------------------

    /// <summary>A local point to world space (scale, rotation and position of the whole chain).</summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    /// <summary>A world point to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>A local direction to world space: rotation only, length kept.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 TransformDirection(float x, float y, float z) => TransformDirection(new Vector3(x, y, z));
    /// <summary>A world direction to local space: rotation only.</summary>
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    /// <summary>A local vector to world space: scale and rotation, no position.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    /// <summary>A world vector to local space: inverse scale and rotation, no position.</summary>
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    // ---- Movement ----------------------------------------------------------------------------

    /// <summary>Moves by a vector in local axes (<paramref name="worldSpace"/> false) or world axes.</summary>
    public void Translate(Vector3 translation, bool worldSpace = false)
        => position += worldSpace ? translation : TransformDirection(translation);

    public void Translate(float x, float y, float z, bool worldSpace = false) => Translate(new Vector3(x, y, z), worldSpace);

    /// <summary>Rotates by Euler angles in degrees about local axes (<paramref name="worldSpace"/> false) or world axes.</summary>
    public void Rotate(Vector3 eulers, bool worldSpace = false)
    {
        var q = Quaternions.Euler(eulers);
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void Rotate(float x, float y, float z, bool worldSpace = false) => Rotate(new Vector3(x, y, z), worldSpace);

    /// <summary>Rotates by <paramref name="degrees"/> about an axis (local or world).</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace)
    {
        var q = Quaternions.AngleAxis(degrees, worldSpace ? axis : TransformDirection(axis));
        rotation = q * rotation;
    }

    /// <summary>Rotates about a world axis through a world point, moving the position with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternions.AngleAxis(degrees, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    /// <summary>Turns so that forward points at the target, with up as near <paramref name="worldUp"/> as possible.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Quaternions.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);
}
