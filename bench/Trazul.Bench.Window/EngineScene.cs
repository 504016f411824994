using System.Numerics;
using Trazul.Content.Sample;
using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Bench.Window;

/// <summary>The benchmark content as an engine scene: mesh renderers, a sun and a camera; optionally a HUD and a debug overlay.</summary>
internal static class EngineScene
{
    /// <summary>2 000 cube renderers sharing one material, 300 copies sharing another, a directional light and the main camera.</summary>
    public static void Build()
    {
        var camera = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.fieldOfView = BenchLayout.FieldOfView;
        camera.nearClipPlane = BenchLayout.Near;
        camera.farClipPlane = BenchLayout.Far;
        camera.transform.position = BenchLayout.CameraPosition;
        camera.transform.rotation = BenchLayout.CameraRotation;
        new GameObject("Sun").AddComponent<Light>().transform.rotation = BenchLayout.SunRotation;

        var cubeMaterial = Material.CreateLit(BenchLayout.CubeColour);
        for (int i = 0; i < BenchLayout.Cubes; i++)
        {
            BenchLayout.CubePose(i, out var p, out var r, out var s);
            var go = new GameObject("Cube");
            go.transform.position = p;
            go.transform.rotation = r;
            go.transform.localScale = s;
            go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Cube;
            go.AddComponent<MeshRenderer>().sharedMaterial = cubeMaterial;
        }
        var copyMaterial = Material.CreateLit(BenchLayout.CopyColour);
        for (int i = 0; i < BenchLayout.Copies; i++)
        {
            var go = new GameObject("Copy");
            go.transform.position = BenchLayout.CopyPosition(i);
            go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Cube;
            go.AddComponent<MeshRenderer>().sharedMaterial = copyMaterial;
        }
    }

    /// <summary>
    /// The sample scene's interface corner (counters, button, slider, joystick, the immediate-mode debug window and a
    /// world sign) plus a column of labelled panels, so the HUD holds at least <paramref name="elements"/> graphics.
    /// Returns the number of interface graphics.
    /// </summary>
    public static int AddHud(int elements)
    {
        new UIShowcase().Build(new Vector3(0f, 0f, 40f));
        var canvas = new GameObject("Bench HUD").AddComponent<Canvas>();
        canvas.sortingOrder = 5;
        var root = (RectTransform)canvas.transform;
        int have = EngineObject.FindObjectsOfType<Graphic>().Length;
        for (int i = 0; have < elements; i++)
        {
            var panel = new GameObject("Panel").AddComponent<RectTransform>();
            panel.SetParent(root, false);
            panel.anchorMin = panel.anchorMax = new Vector2(0f, 1f);
            panel.pivot = new Vector2(0f, 1f);
            panel.sizeDelta = new Vector2(150f, 22f);
            panel.anchoredPosition = new Vector2(16f + i / 20 * 160f, -90f - i % 20 * 26f);
            var img = panel.gameObject.AddComponent<Image>();
            img.sprite = SpriteFactory.Get(SpriteFactory.PanelRounded);
            img.type = Image.Type.Sliced;
            img.color = new Color(0.08f, 0.1f, 0.14f, 0.7f);
            var label = new GameObject("Label").AddComponent<RectTransform>();
            label.SetParent(panel, false);
            label.anchorMin = label.anchorMax = new Vector2(0.5f, 0.5f);
            label.pivot = new Vector2(0.5f, 0.5f);
            label.sizeDelta = new Vector2(136f, 22f);
            label.anchoredPosition = Vector2.Zero;
            var text = label.gameObject.AddComponent<Text>();
            text.text = "Item " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.fontSize = 16;
            text.color = Color.white;
            text.alignment = TextAnchor.MiddleLeft;
            text.raycastTarget = false;
            have += 2;
        }
        return have;
    }
}
