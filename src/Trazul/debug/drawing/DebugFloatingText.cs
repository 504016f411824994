using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// A short text label at a world position for one frame, facing a camera: <see cref="Draw"/> takes a label from the
/// pool, which takes it back at the end of the frame. Draw it again every frame to keep it on screen.
/// </summary>
public class DebugFloatingText : Behaviour
{
    public const string LOG_TAG = "[DebugFloatingText] ";

    public Text? _uiText;
    [NonSerialized] Transform? _cameraTrans;

    /// <summary>
    /// Shows <paramref name="text"/> at <paramref name="position"/> for this frame, moved by
    /// <paramref name="camSpaceOffset"/> taken in the camera's frame when a camera is given. Nothing when no label is free.
    /// </summary>
    public static void Draw(Vector3 position, Vector3 camSpaceOffset, string text, Color colour, Transform? cameraTrans)
    {
        var pool = DebugFloatingTextPool._pInstance;
        // A pool without its template has no labels to hand out (it said so once when it was made).
        if (!pool._pIsInitialised) return;
        var label = pool.InstantiateTyped();
        if (label == null) return;
        var p = position;
        if (cameraTrans != null) p += cameraTrans!.TransformVector(camSpaceOffset);
        label.transform.position = p;
        label.SetText(text);
        label.SetColour(colour);
        label.SetCamera(cameraTrans);
    }

    public void SetText(string newText)
    {
        if (_uiText != null) _uiText!.text = newText ?? "";
    }

    public void SetColour(Color newColour)
    {
        if (_uiText != null) _uiText!.color = newColour;
    }

    /// <summary>Faces the camera at once when it is another one.</summary>
    public void SetCamera(Transform? newCameraTrans)
    {
        if (_cameraTrans == newCameraTrans) return;
        _cameraTrans = newCameraTrans;
        FaceCamera();
    }

    /// <summary>Takes the camera's orientation: looking along its forward with its up.</summary>
    public void FaceCamera()
    {
        if (_cameraTrans == null) return;
        transform.rotation = _cameraTrans!.rotation;
    }

    // After all per-frame work, so a camera that moved this frame is faced where it ended up.
    protected override void LateUpdate() => FaceCamera();
}
