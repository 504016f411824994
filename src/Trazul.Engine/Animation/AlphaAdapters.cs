using Trazul.Engine.Tweening;
using Trazul.Engine.UI;

namespace Trazul.Engine.Animation;

/// <summary>
/// Finds what a clip's "alpha" curve drives on an object: a component implementing <see cref="IAlphaTarget"/>, else a
/// canvas group's alpha, else the alpha of a graphic's colour (image, text).
/// </summary>
internal static class AlphaAdapters
{
    sealed class GroupAlpha(CanvasGroup group) : IAlphaTarget
    {
        public float alpha
        {
            get => EngineObject.IsAlive(group) ? group.alpha : 0f;
            set { if (EngineObject.IsAlive(group)) group.alpha = value; }
        }
    }

    sealed class GraphicAlpha(Graphic graphic) : IAlphaTarget
    {
        public float alpha
        {
            get => EngineObject.IsAlive(graphic) ? graphic.color.a : 0f;
            set { if (EngineObject.IsAlive(graphic)) ColorAlpha.Set(graphic, value); }
        }
    }

    public static IAlphaTarget? For(Transform t)
    {
        // Groups and graphics are alpha targets themselves (for tweens); a component of the object's own that is one
        // still comes first, then the group, then the graphic, whatever their order on the object.
        var owns = t.GetComponents<IAlphaTarget>();
        foreach (var own in owns)
            if (own is not (CanvasGroup or Graphic)) return own;
        var group = t.GetComponent<CanvasGroup>();
        if (group is not null) return new GroupAlpha(group);
        var graphic = t.GetComponent<Graphic>();
        return graphic is not null ? new GraphicAlpha(graphic) : null;
    }
}
