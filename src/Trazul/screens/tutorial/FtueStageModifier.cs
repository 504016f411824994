using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Tags tutorial-specific arrows of other objects with the kind of tutorial stage they belong to.</summary>
public class FtueStageModifier : Behaviour
{
    public const string LOG_TAG = "[FtueStageModifier] ";

    public enum EFtueStageType
    {
        NONE = 0,
        STATION = 1,
        RESOURCE = 2,
        TILES = 3,
        WHEEL = 4,
    }
}
