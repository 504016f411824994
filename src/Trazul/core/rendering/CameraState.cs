using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>A camera's pose and lens: world position and rotation, near and far clip distances, field of view in degrees.</summary>
public class CameraState
{
    const string LOG_TAG = "[CameraState] ";

    Vector3 _position;
    Quaternion _rotation = Quaternion.Identity;
    float _nearClip;
    float _farClip;
    float _fieldOfView;

    public CameraState() { }
    public CameraState(CameraState other) => CopyFrom(other);
    public CameraState(Camera camera) => CopyFrom(camera);

    public static implicit operator CameraState(Camera camera) => new(camera);

    public Vector3 _pPosition { get => _position; set => _position = value; }
    public Quaternion _pRotation { get => _rotation; set => _rotation = value; }
    public float _pNearClip { get => _nearClip; set => _nearClip = value; }
    public float _pFarClip { get => _farClip; set => _farClip = value; }
    public float _pFieldOfView { get => _fieldOfView; set => _fieldOfView = value; }

    public void CopyFrom(CameraState state)
    {
        _position = state._position;
        _rotation = state._rotation;
        _nearClip = state._nearClip;
        _farClip = state._farClip;
        _fieldOfView = state._fieldOfView;
    }

    /// <summary>Reads the camera's world pose and lens.</summary>
    public void CopyFrom(Camera camera)
    {
        _position = camera.transform.position;
        _rotation = camera.transform.rotation;
        _nearClip = camera.nearClipPlane;
        _farClip = camera.farClipPlane;
        _fieldOfView = camera.fieldOfView;
    }

    /// <summary>Writes the pose and lens to the camera.</summary>
    public void CopyTo(Camera camera)
    {
        camera.transform.SetPositionAndRotation(_position, _rotation);
        camera.nearClipPlane = _nearClip;
        camera.farClipPlane = _farClip;
        camera.fieldOfView = _fieldOfView;
    }

    /// <summary>Sets this state between start and end by t, clamped to 0..1 (spherical for the rotation).</summary>
    public void Lerp(CameraState startState, CameraState endState, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        _position = Vector3.Lerp(startState._position, endState._position, t);
        _rotation = Quaternion.Slerp(startState._rotation, endState._rotation, t);
        _nearClip = startState._nearClip + (endState._nearClip - startState._nearClip) * t;
        _farClip = startState._farClip + (endState._farClip - startState._farClip) * t;
        _fieldOfView = startState._fieldOfView + (endState._fieldOfView - startState._fieldOfView) * t;
    }
}
