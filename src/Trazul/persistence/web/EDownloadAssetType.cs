namespace KelvoEngine;

/// <summary>What a download is expected to yield; chooses the receiver of the transfer.</summary>
public enum EDownloadAssetType { NONE = 0, TEXT = 1, TEXTURE = 2, ASSET_BUNDLE = 3 }
