namespace Trazul.Engine.Rendering;

/// <summary>A renderer holding its own mesh. This engine poses characters from primitives, so the mesh is drawn rigidly (no bone weights).</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [SerializeField] Mesh? _sharedMesh;
    [SerializeField] Bounds _localBounds;
    [SerializeField] bool _hasLocalBounds;

    /// <summary>The mesh drawn.</summary>
    public Mesh? sharedMesh { get => IsAlive(_sharedMesh) ? _sharedMesh : null; set { _sharedMesh = value; Changed(); } }

    internal override Mesh? DrawMesh => sharedMesh;

    /// <summary>The local bounds: set explicitly, else the mesh's.</summary>
    public override Bounds localBounds => _hasLocalBounds ? _localBounds : sharedMesh is { } m ? m.bounds : default;

    /// <summary>Overrides the local bounds (for example to enclose every pose).</summary>
    public void SetLocalBounds(Bounds value) { _localBounds = value; _hasLocalBounds = true; Changed(); }
}
