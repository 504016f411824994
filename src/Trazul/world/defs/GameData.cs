using Trazul.Engine;

namespace KelvoEngine;

/// <summary>A small data asset of start values authored with the game (the game manager holds it); nothing in play reads them.</summary>
public class GameData : DataAsset
{
    public const string LOG_TAG = "[GameData] ";
    public const string DEBUG_LOG_PREFIX = LOG_TAG;

    public double _startMoney;
    public double _startGems;
    public float _chunkBuyInterval;

    public double _pStartMoney => _startMoney;
    public double _pStartGems => _startGems;
    public float _pChunkBuyInterval => _chunkBuyInterval;
}
