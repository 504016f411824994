using Trazul.Engine;
using Trazul.Engine.Rendering;

public static partial class Utils
{
    /// <summary>A new texture of that size with every pixel set to the colour, applied; null with an error for sizes below 1.</summary>
    public static Texture2D? GetSolidTexture(Color colour, int width = 1, int height = 1)
    {
        if (width < 1 || height < 1)
        {
            Debug.LogError("[Utils] GetSolidTexture: Size must be at least 1x1: " + width + "x" + height);
            return null;
        }
        var t = new Texture2D(width, height);
        t.Fill(colour);
        t.Apply();
        return t;
    }
}
