namespace Trazul.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] MeshFilter? _filter;

    internal override Mesh? DrawMesh
    {
        get
        {
            if (!IsAlive(_filter)) _filter = gameObject.GetComponent<MeshFilter>();
            return _filter is null ? null : _filter.sharedMesh;
        }
    }

    public override Bounds localBounds
    {
        get
        {
            var m = DrawMesh;
            return m is null ? default : m.bounds;
        }
    }
}
