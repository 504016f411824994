namespace KelvoEngine;

/// <summary>Where a download request stands.</summary>
public enum DownloadStatus { NOT_DOWNLOADING = 0, DOWNLOADING = 1, FAILED = 2, SUCCEEDED = 3, ERROR = 4 }
