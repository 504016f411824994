using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>Makes a built tuft of blades a <see cref="GrassTuft"/>: the blades go under one grass object that grows in.</summary>
public static class GrassTufts
{
    public const string LOG_TAG = "[GrassTufts] ";

    /// <summary>The grass object's own height; the blades stand on it.</summary>
    public const float GRASS_Y = 0.4f;

    public static GrassTuft Wire(GameObject tuft)
    {
        var grass = new GameObject("Grass");
        grass.transform.SetParent(tuft.transform, false);
        grass.transform.localPosition = new Vector3(0f, GRASS_Y, 0f);
        var blades = new List<Transform>();
        for (int i = 0; i < tuft.transform.childCount; i++)
        {
            var child = tuft.transform.GetChild(i);
            if (child != grass.transform) blades.Add(child);
        }
        foreach (var blade in blades)
        {
            var p = blade.localPosition;
            blade.SetParent(grass.transform, false);
            blade.localPosition = new Vector3(p.X, p.Y - GRASS_Y, p.Z);
        }
        // Hidden until it grows in, a moment after the scene starts.
        grass.SetActive(false);
        var t = tuft.AddComponent<GrassTuft>();
        t._grassObj = grass;
        t._rend = grass.GetComponentInChildren<MeshRenderer>(true);
        t._box = tuft.GetComponent<BoxCollider>();
        return t;
    }
}
