using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The labels of <see cref="DebugFloatingText"/>, clones of the template "DebugFloatingText", taken back at the end of every frame.</summary>
public class DebugFloatingTextPool : DebugRenderPrefabPool<DebugFloatingTextPool, DebugFloatingText>
{
    public const string LOG_TAG = "[DebugFloatingTextPool] ";
    public const string PREFAB_NAME = "DebugFloatingText";

    [NonSerialized] bool _hasWarnedMissing;

    protected override GameObject? _pPrefab
    {
        get
        {
            var prefab = Resources.Load<GameObject>(PREFAB_NAME);
            if (prefab == null && !_hasWarnedMissing)
            {
                _hasWarnedMissing = true;
                Debug.LogWarning(LOG_TAG + "the template " + PREFAB_NAME + " is missing: floating debug labels are not drawn");
            }
            return prefab;
        }
    }
}
