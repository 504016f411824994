namespace Trazul.Engine.Rendering;

/// <summary>The built-in shapes (sizes are those of <see cref="PrimitiveMeshes"/>).</summary>
public enum PrimitiveType
{
    Sphere = 0,
    Capsule = 1,
    Cylinder = 2,
    Cube = 3,
    Plane = 4,
    Quad = 5,
    Cone = 6,
    RoundedBox = 7,
}
