namespace Trazul.Engine;

/// <summary>The family of the operating system.</summary>
public enum OperatingSystemFamily { Other = 0, MacOSX = 1, Windows = 2, Linux = 3 }
