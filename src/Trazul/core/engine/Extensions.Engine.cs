using System.Collections;
using System.Globalization;
using System.Text;
using KelvoEngine;
using Trazul.Engine;

/// <summary>Helpers on scene objects, components, transforms, vectors, bounds, rectangles, colours and collections.</summary>
public static partial class Extensions
{
    /// <summary>A callback without arguments or result, for the delayed-call helpers.</summary>
    public delegate void DInvokedFunction();

    // ---- Scene objects and components ----

    /// <summary>The object's component of type T; when it has none one is added and onNewComponent hears it.</summary>
    public static T EnsureComponent<T>(this GameObject obj, Action<T>? onNewComponent = null) where T : Component, new()
    {
        var existing = obj.GetComponent<T>();
        if (existing is Component c && c) return existing;
        var added = obj.AddComponent<T>();
        onNewComponent?.Invoke(added);
        return added;
    }

    /// <summary><see cref="EnsureComponent{T}(GameObject, Action{T})"/> on the component's object.</summary>
    public static T EnsureComponent<T>(this Component component, Action<T>? onNewComponent = null) where T : Component, new() =>
        EnsureComponent(component.gameObject, onNewComponent);

    /// <summary>A clone of the template of that name from the resources, as its component T; null with an error when either is missing.</summary>
    public static T? Instantiate<T>(this object o, string prefabName) where T : Component
    {
        var prefab = Resources.Load<GameObject>(prefabName);
        if (!prefab)
        {
            Debug.LogError(string.Format("Couldn't load prefab \"{0}\" from resources", prefabName));
            return null;
        }
        return Instantiate<T>(o, prefab!);
    }

    /// <summary>A clone of the object in the scene, as its component T; null with an error (the clone stays) when it has none.</summary>
    public static T? Instantiate<T>(this object o, GameObject prefab) where T : Component
    {
        var clone = EngineObject.Instantiate(prefab);
        var component = clone.GetComponent<T>();
        if (component is Component c && c) return component;
        Debug.LogError(string.Format("Object \"{0}\" does not have component \"{1}\" attached", clone, typeof(T).Name));
        return null;
    }

    /// <summary>Destroys the object (at the end of the frame while the game runs) and clears the reference.</summary>
    public static void hardDestroyGameObject(ref GameObject? obj)
    {
        DestroyTheWayTheGameRuns(obj);
        obj = null;
        // An empty object destroyed the same way makes the engine drop any cached reference to the last one.
        obj = new GameObject();
        DestroyTheWayTheGameRuns(obj);
        obj = null;
    }

    static void DestroyTheWayTheGameRuns(GameObject? obj)
    {
        if (Application.isPlaying) EngineObject.Destroy(obj);
        else EngineObject.DestroyImmediate(obj);
    }

    /// <summary>The names from the root down to gob, each preceded by the separator ("/Root/Child/Leaf" with '/').</summary>
    public static string GetFullName(this GameObject gob, char separator)
    {
        var names = new List<string>();
        for (var t = gob.transform; t != null; t = t.parent) names.Add(t.name);
        var sb = new StringBuilder();
        for (int i = names.Count - 1; i >= 0; i--) sb.Append(separator).Append(names[i]);
        return sb.ToString();
    }

    /// <summary>GetFullName of the component's object.</summary>
    public static string GetFullName(this Component component, char separator) => GetFullName(component.gameObject, separator);

    /// <summary>Gives the object and every object below it (inactive ones too) the layer; a layer outside 0..31 is logged first.</summary>
    public static void SetLayerRecursively(this GameObject targ, int layer)
    {
        if (layer < 0 || layer > 31) Debug.Log("Layer: " + layer.ToString(CultureInfo.InvariantCulture));
        var all = targ.GetComponentsInChildren<Transform>(true);
        for (int i = all.Length - 1; i >= 0; i--) all[i].gameObject.layer = layer;
    }

    /// <summary>Gives the object and every object below it (inactive ones too) the tag.</summary>
    public static void SetTagRecursively(this GameObject targ, string tag)
    {
        var all = targ.GetComponentsInChildren<Transform>(true);
        for (int i = all.Length - 1; i >= 0; i--) all[i].gameObject.tag = tag;
    }

    /// <summary>The child of that name (or path) directly under targ, else the first found depth first below; null when none.</summary>
    public static Transform? FindChildDeep(this Transform targ, string name)
    {
        var direct = targ.Find(name);
        if (direct) return direct;
        for (int i = 0; i < targ.childCount; i++)
        {
            var hit = FindChildDeep(targ.GetChild(i), name);
            if (hit) return hit;
        }
        return null;
    }

    /// <summary>Calls the component's method of the callback's name after time seconds (scaled time).</summary>
    public static void Invoke(this Behaviour mb, DInvokedFunction method, float time) => mb.Invoke(method.Method.Name, time);

    /// <summary>Calls the component's method of the callback's name after time seconds, then every repeatRate seconds.</summary>
    public static void InvokeRepeating(this Behaviour mb, DInvokedFunction method, float time, float repeatRate) =>
        mb.InvokeRepeating(method.Method.Name, time, repeatRate);

    /// <summary>InvokeRepeating with interval as both the first delay and the period.</summary>
    public static void InvokeRepeating(this Behaviour mb, DInvokedFunction method, float interval) =>
        mb.InvokeRepeating(method.Method.Name, interval, interval);

    /// <summary>Cancels the pending calls of the callback's method name.</summary>
    public static void CancelInvoke(this Behaviour mb, DInvokedFunction method) => mb.CancelInvoke(method.Method.Name);

    /// <summary>Calls method once, as soon as <paramref name="time"/> real seconds have passed; the time scale has no effect.</summary>
    public static void Invoke_TimeScaleIndependent(this Behaviour mb, DInvokedFunction method, float time) =>
        mb.StartCoroutine(AfterRealTime(method, time));

    static IEnumerator AfterRealTime(DInvokedFunction method, float time)
    {
        float end = Time.realtimeSinceStartup + time;
        while (Time.realtimeSinceStartup < end) yield return null;
        method();
    }

    /// <summary>Calls method once after that many frames; 0 or fewer call it inside this call.</summary>
    public static void Invoke_AfterFrames(this Behaviour mb, DInvokedFunction method, int frames) =>
        mb.StartCoroutine(AfterFrames(method, frames));

    static IEnumerator AfterFrames(DInvokedFunction method, int frames)
    {
        int end = Time.frameCount + frames;
        while (Time.frameCount < end) yield return null;
        method();
    }

    // ---- Collections and text ----

    /// <summary>Appends the elements in order.</summary>
    public static void Add<T>(this List<T> list, params T[] elements) => list.AddRange(elements);

    /// <summary>The action for each entry, in the map's order.</summary>
    public static void EnumerateDictionary<TKey, TValue>(this IDictionary<TKey, TValue> dict, Action<TKey, TValue> action)
    {
        foreach (var kv in dict) action(kv.Key, kv.Value);
    }

    /// <summary>Each element's text form with the separator between; "NULL" for a null array.</summary>
    public static string StringJoin<T>(this T[]? array, string separator) => array == null ? "NULL" : StringJoin((IList<T>)array, separator);

    /// <summary>Each element's text form with the separator between.</summary>
    public static string StringJoin<T>(this IList<T> list, string separator)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(separator);
            sb.Append(Convert.ToString(list[i], CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// A random cyclic order (each element swapped with one before it): with two or more elements none stays in place.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int i = list.Count - 1; i >= 1; i--)
        {
            int k = EngineRandom.Range(0, i);
            (list[i], list[k]) = (list[k], list[i]);
        }
    }

    /// <summary>The text with '&lt;' and '&gt;' escaped, for display outside an editor.</summary>
    public static string PrintFormatXML(this string xml) => Application.isEditor ? xml : xml.Replace("<", "&lt;").Replace(">", "&gt;");

    /// <summary>"#RRGGBB" from the channels times 255, truncated; alpha is left out.</summary>
    public static string ToRGBHash(this Color c) =>
        "#" + ((int)(c.r * 255f)).ToString("X2", CultureInfo.InvariantCulture) + ((int)(c.g * 255f)).ToString("X2", CultureInfo.InvariantCulture) +
        ((int)(c.b * 255f)).ToString("X2", CultureInfo.InvariantCulture);

    // ---- Transforms and vectors ----

    /// <summary>The local rotation applied to v scaled by the local scale.</summary>
    public static Vector3 LocalTransformVector(this Transform t, Vector3 v) => Vector3.Transform(v * t.localScale, t.localRotation);

    /// <summary>The local rotation applied to d.</summary>
    public static Vector3 LocalTransformDirection(this Transform t, Vector3 d) => Vector3.Transform(d, t.localRotation);

    /// <summary>p scaled, rotated and moved by the local scale, rotation and position: a local point in the parent's space.</summary>
    public static Vector3 LocalTransformPoint(this Transform t, Vector3 p) => t.localPosition + LocalTransformVector(t, p);

    /// <summary>Component-wise quotient.</summary>
    public static Vector2 Divide(this Vector2 targ, Vector2 other) => targ / other;
    /// <summary>Component-wise product.</summary>
    public static Vector2 Multiply(this Vector2 targ, Vector2 other) => targ * other;
    /// <summary>x² + z² (y ignored).</summary>
    public static float SqrMagnitudeXZ(this Vector3 v) => v.X * v.X + v.Z * v.Z;
    /// <summary>√(x² + z²) (y ignored).</summary>
    public static float MagnitudeXZ(this Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Each component (degrees) wrapped into [−180, 180).</summary>
    public static Vector3 WrapAngles(this Vector3 v) =>
        new(MathHelper.Wrap(v.X, -180f, 180f), MathHelper.Wrap(v.Y, -180f, 180f), MathHelper.Wrap(v.Z, -180f, 180f));

    /// <summary>Whether targ lies more than distanceOffset ahead of other along other's forward direction.</summary>
    public static bool IsInfrontOf(this Component targ, Component other, float distanceOffset) =>
        Vector3.Dot(other.transform.forward, targ.transform.position - other.transform.position) > distanceOffset;

    /// <summary>Whether type is one of target's base types (target itself does not count).</summary>
    public static bool Is(this Type target, Type type)
    {
        for (var t = target.BaseType; t != null; t = t.BaseType) if (t == type) return true;
        return false;
    }

    // ---- Bounds, rectangles and triangles ----

    /// <summary>The action for the eight corners of the box, in a fixed order starting at centre + extents.</summary>
    public static void ForEachCorner(this Bounds bounds, Action<Vector3> action)
    {
        Vector3 c = bounds.center, e = bounds.extents;
        action(new Vector3(c.X + e.X, c.Y + e.Y, c.Z + e.Z));
        action(new Vector3(c.X - e.X, c.Y + e.Y, c.Z + e.Z));
        action(new Vector3(c.X - e.X, c.Y - e.Y, c.Z + e.Z));
        action(new Vector3(c.X + e.X, c.Y - e.Y, c.Z + e.Z));
        action(new Vector3(c.X + e.X, c.Y - e.Y, c.Z - e.Z));
        action(new Vector3(c.X + e.X, c.Y + e.Y, c.Z - e.Z));
        action(new Vector3(c.X - e.X, c.Y + e.Y, c.Z - e.Z));
        action(new Vector3(c.X - e.X, c.Y - e.Y, c.Z - e.Z));
    }

    /// <summary>The half sizes of a box with half sizes e after the 3×3 part of m.</summary>
    public static Vector3 TransformExtents(this Matrix4x4 m, Vector3 e) => MathHelper.TransformExtents(m, e);

    /// <summary>The box around the bounds after the affine part of m.</summary>
    public static Bounds TransformBounds(this Matrix4x4 m, Bounds bounds) => MathHelper.TransformBounds(m, bounds);

    /// <summary>The same size, moved by (x, y).</summary>
    public static Rect Translate(this Rect rect, float x, float y) => new(rect.x + x, rect.y + y, rect.width, rect.height);
    /// <summary>The same size, moved by the offset.</summary>
    public static Rect Translate(this Rect rect, Vector2 offset) => Translate(rect, offset.X, offset.Y);

    /// <summary>The smallest rectangle holding both.</summary>
    public static Rect Combine(this Rect thisRect, Rect otherRect) => Rect.MinMaxRect(
        MathF.Min(thisRect.xMin, otherRect.xMin), MathF.Min(thisRect.yMin, otherRect.yMin),
        MathF.Max(thisRect.xMax, otherRect.xMax), MathF.Max(thisRect.yMax, otherRect.yMax));

    /// <summary>The action (triangle number, a, b, c) for each whole triangle of the index list.</summary>
    public static void ForEachTriangle(this List<int>? triangles, Action<int, int, int, int>? action)
    {
        if (triangles == null || triangles.Count == 0 || action == null) return;
        for (int i = 0; i < triangles.Count - 2; i += 3) action(i / 3, triangles[i], triangles[i + 1], triangles[i + 2]);
    }

    /// <summary>The number of the first triangle that matches; −1 when none does.</summary>
    public static int FindTriangle(this List<int>? triangles, Func<int, int, int, int, bool>? match)
    {
        if (triangles == null || triangles.Count == 0 || match == null) return -1;
        for (int i = 0; i < triangles.Count - 2; i += 3)
            if (match(i / 3, triangles[i], triangles[i + 1], triangles[i + 2])) return i / 3;
        return -1;
    }
}
