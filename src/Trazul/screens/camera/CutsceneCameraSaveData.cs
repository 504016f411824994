using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The authored shots of a scripted camera sequence, one per target in the sequence's order, kept as an asset so the
/// timings and offsets are authored once and loaded by every sequence that plays them.
/// </summary>
public class CutsceneCameraSaveData : DataAsset
{
    public const string LOG_TAG = "[CutsceneCameraSaveData] ";

    /// <summary>One shot: how the camera reaches its target and how long it stays.</summary>
    [Serializable]
    public class CameraData
    {
        /// <summary>Seconds of the blend to the shot's target.</summary>
        public float transitionTime;
        /// <summary>Seconds to stay after arriving.</summary>
        public float holdTime;
        /// <summary>Offset of the camera's base point from the target.</summary>
        public float camPosOffset_X, camPosOffset_Y, camPosOffset_Z;
        /// <summary>Jump to the target instead of blending.</summary>
        public bool instantCut;
    }

    /// <summary>The shots in order.</summary>
    public List<CameraData> _cameras = new();
}
