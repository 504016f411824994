using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>A static culling member: its object's and children's renderers are on only while its sphere is visible.</summary>
public class CullingGroupMember : Behaviour, CullingGroupManager.IStaticMember
{
    const string DEBUG_LOG_PREFIX = "[CullingGroupMember] ";

    public float _cullingRadius = 10f;
    [NonSerialized] Renderer[] _renderers = Array.Empty<Renderer>();

    protected override void Awake() => _renderers = GetComponentsInChildren<Renderer>(true);

    public Vector3 _pCullingPosition => transform.position;
    public float _pCullingRadius => _cullingRadius;

    public void OnVisible()
    {
        foreach (var r in _renderers) if (r != null) r.enabled = true;
    }

    public void OnInvisible()
    {
        foreach (var r in _renderers) if (r != null) r.enabled = false;
    }
}
