using Trazul.Engine.Rendering;

namespace Trazul.Engine.UI;

/// <summary>State handed to graphics while a canvas records its drawing.</summary>
internal sealed class UIDrawContext
{
    public UIDrawList List = null!;
    public ITextMeasurer Measurer = FixedAdvanceTextMeasurer.Instance;
    public float ScreenHeight;
    /// <summary>Product of the canvas-group alphas above the graphic being drawn.</summary>
    public float Alpha = 1f;
    /// <summary>Screen pixels per local unit of the element being drawn (canvas scale, or the projection of a world canvas).</summary>
    public float Scale = 1f;

    /// <summary>The materials the graphics recorded so far read their colour from (a kept drawing checks their versions).</summary>
    public readonly List<Material> MaterialsRead = new();

    /// <summary>Where the materials of the subtree being recorded start in <see cref="MaterialsRead"/> (0 for a whole canvas).</summary>
    public int MaterialsFrom;

    /// <summary>Set while recording when something drawn cannot be kept for a later frame (a radial fill's texture).</summary>
    public bool KeepsNothing;

    /// <summary>Notes a material a graphic's colour was read through.</summary>
    public void NoteMaterial(Material m)
    {
        for (int i = MaterialsFrom; i < MaterialsRead.Count; i++) if (ReferenceEquals(MaterialsRead[i], m)) return;
        MaterialsRead.Add(m);
    }

    /// <summary>A y-up world rectangle (pixels, bottom-left origin) as a top-left, y-down drawing rectangle.</summary>
    public Rect ToScreen(Rect world) => new(world.x, ScreenHeight - world.yMax, world.width, world.height);
}
