namespace KelvoEngine;

/// <summary>Which transfer library a download uses; only <see cref="ORRIN_WEBREQUEST"/> (the engine's web requests) exists here.</summary>
public enum EDownloadLibrary { ORRIN = 0, PAVREL = 1, ORRIN_WEBREQUEST = 2 }
