using Trazul.Engine.Tweening;
namespace Trazul.Engine.Animation;

/// <summary>
/// A legacy keyframed clip for the <see cref="Animation"/> player: curves bound to a child by relative path ("" is the
/// player's own object, "Panel/Title" a descendant) and to one property: "localPosition.x|y|z", "localScale.x|y|z" or
/// "alpha" (the first <see cref="IAlphaTarget"/> component of that object, else its canvas group, else the alpha of its
/// graphic's colour).
/// </summary>
public sealed class AnimationClip : EngineObject
{
    internal enum Property { PositionX, PositionY, PositionZ, ScaleX, ScaleY, ScaleZ, Alpha }

    internal sealed class Binding
    {
        public string Path = "";
        public Property Property;
        public AnimationCurve Curve = null!;
    }

    readonly List<Binding> _bindings = new();
    float _length = -1f;

    /// <summary>Creates an empty clip.</summary>
    public AnimationClip(string name = "AnimationClip") => this.name = name;

    /// <summary>True: a clip for the legacy <see cref="Animation"/> player (the only kind this engine plays by curves).</summary>
    public bool legacy = true;

    /// <summary>What the clip does at its end when its state does not say (see <see cref="AnimationState.wrapMode"/>).</summary>
    public WrapMode wrapMode;

    /// <summary>Length in seconds: the time of the last key of any curve, unless set.</summary>
    public float length
    {
        get
        {
            if (_length >= 0f) return _length;
            float max = 0f;
            for (int i = 0; i < _bindings.Count; i++)
            {
                var c = _bindings[i].Curve;
                if (c.length > 0) max = MathF.Max(max, c[c.length - 1].time);
            }
            return max;
        }
        set => _length = float.IsFinite(value) && value >= 0f ? value : -1f;
    }

    /// <summary>True when the clip has no curves.</summary>
    public bool empty => _bindings.Count == 0;

    internal List<Binding> Bindings => _bindings;

    /// <summary>
    /// Binds a curve to a property of the object at <paramref name="relativePath"/>; a null curve removes that binding.
    /// Throws for a property this player cannot drive.
    /// </summary>
    public void SetCurve(string relativePath, string propertyName, AnimationCurve? curve)
    {
        var prop = ParseProperty(propertyName);
        relativePath ??= "";
        for (int i = 0; i < _bindings.Count; i++)
        {
            if (_bindings[i].Path != relativePath || _bindings[i].Property != prop) continue;
            if (curve is null) _bindings.RemoveAt(i);
            else _bindings[i].Curve = curve;
            return;
        }
        if (curve is not null) _bindings.Add(new Binding { Path = relativePath, Property = prop, Curve = curve });
    }

    /// <summary>Same as <see cref="SetCurve(string,string,AnimationCurve)"/>; the component type is implied by the property.</summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve) => SetCurve(relativePath, propertyName, curve);

    /// <summary>Removes every curve.</summary>
    public void ClearCurves() => _bindings.Clear();

    static Property ParseProperty(string name)
    {
        switch (name)
        {
            case "localPosition.x": case "m_LocalPosition.x": return Property.PositionX;
            case "localPosition.y": case "m_LocalPosition.y": return Property.PositionY;
            case "localPosition.z": case "m_LocalPosition.z": return Property.PositionZ;
            case "localScale.x": case "m_LocalScale.x": return Property.ScaleX;
            case "localScale.y": case "m_LocalScale.y": return Property.ScaleY;
            case "localScale.z": case "m_LocalScale.z": return Property.ScaleZ;
            case "alpha": case "m_Alpha": return Property.Alpha;
            default: throw new ArgumentException($"A clip cannot animate '{name}'", nameof(name));
        }
    }
}
