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
        set { _sharedMesh = value; _ownMesh = false; }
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
            }
            _ownMesh = true;
            return sharedMesh;
        }
        set => sharedMesh = value;
    }
}
