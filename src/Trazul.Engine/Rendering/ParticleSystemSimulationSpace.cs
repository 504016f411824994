namespace Trazul.Engine.Rendering;

/// <summary>Where particles live: in the system's own space (they follow it) or in the world (they stay where they were born).</summary>
public enum ParticleSystemSimulationSpace { Local = 0, World = 1 }
