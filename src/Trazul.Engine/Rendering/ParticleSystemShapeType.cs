namespace Trazul.Engine.Rendering;

/// <summary>Where particles are born and which way they fly: a cone along the object's +Z, or a sphere (outwards).</summary>
public enum ParticleSystemShapeType { Sphere = 0, Cone = 4 }
