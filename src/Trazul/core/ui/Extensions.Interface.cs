using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

public static partial class Extensions
{
    /// <summary>
    /// The screen rectangle in pixels spanned by the element's world corners; through the canvas camera when the canvas
    /// renders in camera screen space. With isZeroBottom the origin is the bottom left, otherwise the top left (y down).
    /// </summary>
    public static Rect GetScreenSpaceRect(this RectTransform rt, bool isZeroBottom)
    {
        var corners = UIExtensions.corners;
        rt.GetWorldCorners(corners);
        Vector3 min = corners[0], max = corners[0];
        for (int i = 1; i < 4; i++)
        {
            min = Vector3.Min(min, corners[i]);
            max = Vector3.Max(max, corners[i]);
        }
        var canvas = rt.GetComponentInParent<Canvas>();
        if (canvas && canvas!.renderMode == RenderMode.ScreenSpaceCamera && canvas.worldCamera is Camera cam && cam)
        {
            min = cam.WorldToScreenPoint(min);
            max = cam.WorldToScreenPoint(max);
        }
        var r = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
        if (!isZeroBottom) r.y = Screen.height - max.Y;
        return r;
    }
}
