namespace Trazul.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] Mesh? _sharedMesh;
    [NonSerialized] bool _ownMesh;

    /// <summary>The mesh, possibly shared with other filters.</summary>
    public Mesh? sharedMesh
    {
        get => IsAlive(_sharedMesh) ? _sharedMesh : null;
        set { _sharedMesh = value; _ownMesh = false; RendererChanged(); }
    }

    /// <summary>This filter's own copy of the mesh: the first access copies the shared mesh, so edits affect only this object.</summary>
    public Mesh? mesh
    {
        get
        {
            if (!_ownMesh && IsAlive(_sharedMesh))
            {
                _sharedMesh = _sharedMesh.Copy();
                _sharedMesh.name += " (Instance)";
                RendererChanged();
            }
            _ownMesh = true;
            return sharedMesh;
        }
        set => sharedMesh = value;
    }

    internal override void DestroyInternal()
    {
        base.DestroyInternal();
        RendererChanged();
    }

    // The renderer beside it draws this filter's mesh; the render system reads it again.
    void RendererChanged()
    {
        if (AttachedObject is not { } go) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer r) r.Changed();
    }
}
