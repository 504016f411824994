using Trazul.Engine;

namespace KelvoEngine;

/// <summary>The authored follow offsets of the camera manager, one per camera state id.</summary>
public class CameraEdits : Behaviour
{
    public const string LOG_TAG = "[CameraEdits] ";

    /// <summary>Follow offsets indexed by state id.</summary>
    public List<Vector3> _camFollowOffsetForState = new();

    /// <summary>The offset of a state; zero for an id outside the list.</summary>
    public Vector3 GetOffset(int state) =>
        state >= 0 && state < _camFollowOffsetForState.Count ? _camFollowOffsetForState[state] : Vector3.Zero;

    /// <summary>Writes the offset of a state inside the list; an id outside it changes nothing.</summary>
    public void SetOffset(int state, Vector3 offset)
    {
        if (state >= 0 && state < _camFollowOffsetForState.Count) _camFollowOffsetForState[state] = offset;
    }
}
