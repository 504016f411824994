using Trazul.Engine;
using Trazul.Engine.Cameras;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>Everything one build of the scene "Game" made, by role: the validator reads it, tests inspect it.</summary>
public sealed class IslandBuild
{
    public const string LOG_TAG = "[IslandBuild] ";

    public IslandBuild(int stage) => Stage = stage;

    /// <summary>The stage read from the store before building.</summary>
    public readonly int Stage;
    /// <summary>The rows the tiles were built from.</summary>
    public List<IslandTileRow> Rows = new();
    public readonly List<IslandTileObjects> Tiles = new(128);
    /// <summary>Slot holders of the displays: display tile, goods kind, holder object.</summary>
    public readonly List<(IslandTileObjects Display, int Kind, GameObject Holder)> SlotHolders = new(16);
    public readonly List<GameObject> Clouds = new(3);
    public readonly List<(GameManager.ECamera Role, VirtualCamera Camera)> VirtualCameras = new(6);

    public World? StaticWorld, TileWorld, PileWorld;
    public GameObject? Badlands, Fence, Truck, PlayerStart, WorldManagerObject;
    public SoundFacade? Sound;
    public InitialisationProxy? FidelityProxy;
    /// <summary>The screen loader the builder made because no front end ran before; null otherwise.</summary>
    public ScreenLoader? FallbackScreenLoader;
    public Camera? MainCamera, UiCamera;
    public CameraBrain? Brain;
    public GameManager? GameManager;
    public ObjectPool? Pool;
    public ParticleManager? Particles;
    public GameObject? Joystick;
    public readonly List<Turret> Turrets = new(4);

    /// <summary>The tile built from the row of that id, or null.</summary>
    public IslandTileObjects? Find(string id)
    {
        foreach (var t in Tiles) if (t.Row.Id == id) return t;
        return null;
    }
}
