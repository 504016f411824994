using Trazul.Engine;
using Trazul.Engine.Cameras;

namespace KelvoEngine;

/// <summary>
/// The first start's flyover: the cut-scene camera visits the truck's bay, the assembler, the first turret and the
/// market gate, one shot each from the asset "IntroFlyover", then hands the view to the player (about 10 s).
/// </summary>
public static class IntroFlyover
{
    public const string LOG_TAG = "[IntroFlyover] ";
    public const string ASSET_NAME = "IntroFlyover";

    /// <summary>The tiles visited, in order.</summary>
    public static readonly string[] Targets = ["FTUE_TRUCK", "FTUE_ASSEMBLER", "FTUE_TURRET", "SOUTH_ISLAND_UNLOCK"];

    /// <summary>Every shot's blend and hold, in seconds.</summary>
    public const float TRANSITION_TIME = 1.5f, HOLD_TIME = 1f;

    /// <summary>Every shot's offset of the base point from its target: above and south, so the camera looks north.</summary>
    public static readonly Vector3 ShotOffset = new(0f, 18f, -20f);

    sealed class RunState
    {
        public bool Plays = true;
    }

    /// <summary>
    /// Whether a first start plays the flyover (true unless switched off for this run, as scripted runs and tests
    /// do): when off the sequence is built switched off, and the first start aims at the player straight away.
    /// </summary>
    public static bool Plays
    {
        get => RunScope.Get<RunState>().Plays;
        set => RunScope.Get<RunState>().Plays = value;
    }

    /// <summary>The asset of the four shots.</summary>
    public static CutsceneCameraSaveData BuildAsset()
    {
        var asset = DataAsset.CreateInstance<CutsceneCameraSaveData>();
        asset.name = ASSET_NAME;
        foreach (var _ in Targets)
        {
            asset._cameras.Add(new CutsceneCameraSaveData.CameraData
            {
                transitionTime = TRANSITION_TIME,
                holdTime = HOLD_TIME,
                camPosOffset_X = ShotOffset.X,
                camPosOffset_Y = ShotOffset.Y,
                camPosOffset_Z = ShotOffset.Z,
                instantCut = false,
            });
        }
        return asset;
    }

    /// <summary>Puts the sequence on the cut-scene camera; a target tile the build lacks is left out with an error.</summary>
    public static CamrigCreatives Attach(IslandBuild b, VirtualCamera cutsceneCamera)
    {
        var rig = cutsceneCamera.gameObject.AddComponent<CamrigCreatives>();
        var targets = new List<CamrigCreatives.CamTarget>(Targets.Length);
        foreach (var id in Targets)
        {
            var tile = b.Find(id);
            if (tile == null)
            {
                Debug.LogError(LOG_TAG + "Attach: no tile " + id + " to visit");
                continue;
            }
            targets.Add(new CamrigCreatives.CamTarget { obj = tile.Tile });
        }
        rig._creativeSequence = targets.ToArray();
        rig._cutsceneFile = BuildAsset();
        rig._animHoldTime = 0f;
        rig.enabled = Plays;
        return rig;
    }
}
