namespace Trazul.Engine;

public partial class Transform
{
    /// <summary>
    /// The render system's box around the moved parts it groups under this transform in the build it was noted in, and
    /// whether that whole box casts into the shadow map (tested once that build, when asked): then each of the parts
    /// does, and needs no test of its own.
    /// </summary>
    internal Vector3 RenderPartsMin, RenderPartsMax;
    internal int RenderPartsBuild;
    internal byte RenderPartsCast; // 0 not tested yet, 1 casts, 2 may not
}
