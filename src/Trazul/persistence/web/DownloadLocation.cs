namespace KelvoEngine;

/// <summary>The source of a download's current or last transfer.</summary>
public enum DownloadLocation { REMOTE = 0, LOCAL_PERSISTANT = 1, LOCAL_STREAMING = 2 }
