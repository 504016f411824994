namespace KelvoEngine;

/// <summary>When a component does its work: every frame, every physics step, after all per-frame work, or only when its owner calls it.</summary>
public enum EUpdateType { UPDATE = 0, FIXED_UPDATE = 1, LATE_UPDATE = 2, MANUAL = 3 }
