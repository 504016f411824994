namespace Trazul.Engine;

public partial class Transform
{
    /// <summary>
    /// The render system's box around the moved parts it groups under this transform in the build it was noted in, how
    /// many parts it was grown around, and whether that whole box casts into the shadow map or casts only where no
    /// view looks (tested once that build, when asked): then each of the parts does the same, with no test of its own.
    /// </summary>
    internal Vector3 RenderPartsMin, RenderPartsMax;
    internal int RenderPartsBuild, RenderPartsCount;
    internal byte RenderPartsCast; // 0 not tested yet, 1 casts, 2 undecided, 3 casts only where no view looks
}
