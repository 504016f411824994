using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// The diagnostics: the log file writer, kept across scene loads from the first scene on; the floating debug label's
/// template; the player's debug markers under the game manager (inactive until switched on).
/// </summary>
public static class DiagnosticsBuilder
{
    /// <summary>Registers the template of the floating debug label (a world-space canvas with one text).</summary>
    public static void RegisterTemplates()
    {
        if (!Resources.Contains(DebugFloatingTextPool.PREFAB_NAME)) Resources.RegisterTemplate(DebugFloatingTextPool.PREFAB_NAME, BuildFloatingText);
    }

    static GameObject BuildFloatingText()
    {
        var canvas = new GameObject(DebugFloatingTextPool.PREFAB_NAME).AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)canvas.transform;
        rt.localScale = new Vector3(0.04f);
        rt.sizeDelta = new Vector2(320f, 64f);
        var label = new GameObject("Text").AddComponent<RectTransform>();
        label.SetParent(rt, false);
        label.sizeDelta = new Vector2(320f, 64f);
        var text = label.gameObject.AddComponent<Text>();
        text.fontSize = 40;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        canvas.gameObject.AddComponent<DebugFloatingText>()._uiText = text;
        return canvas.gameObject;
    }

    /// <summary>The player's debug markers on their own inactive object under <paramref name="parent"/>.</summary>
    public static PlayerDebugMarkers BuildPlayerMarkers(Transform parent)
    {
        var go = new GameObject("DebugMarkers");
        go.transform.SetParent(parent, false);
        var markers = go.AddComponent<PlayerDebugMarkers>();
        go.SetActive(false);
        return markers;
    }

    /// <summary>Adds the run's log file writer unless one already lives (the front end made it before the island).</summary>
    public static void BuildLogSerializer()
    {
        if (DebugLogSerializer._pInstance != null) return;
        new GameObject("DebugLogSerializer").AddComponent<DebugLogSerializer>();
    }
}
