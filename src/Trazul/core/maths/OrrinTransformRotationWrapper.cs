/*
 * Holds no rotation of its own: reads come from the wrapped transform, and setting any axis
 * replaces its whole world rotation, so the other axes can turn too.
 */
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Presents a scene transform's world rotation through <see cref="IRotation3D"/>.</summary>
public class OrrinTransformRotationWrapper : IRotation3D
{
    readonly Transform _transform;

    public OrrinTransformRotationWrapper(Transform t) { _transform = t; }

    public Quaternion _pQuaternion { get => _transform.rotation; set => _transform.rotation = value; }

    public Vector3 _pRight
    {
        get => _transform.right;
        set
        {
            // Right × up gives forward, as x × y = z; a value parallel to the current up makes f
            // zero.
            var f = Vector3.Cross(value, _transform.up);
            _transform.rotation = Quaternions.LookRotation(f, Vector3.Cross(f, value));
        }
    }

    public Vector3 _pUp
    {
        get => _transform.up;
        // This forward is perpendicular to value, so up needs no tilting to fit it.
        set => _transform.rotation = Quaternions.LookRotation(Vector3.Cross(_transform.right, value), value);
    }

    public Vector3 _pForward
    {
        get => _transform.forward;
        set => _transform.rotation = Quaternions.LookRotation(value, _transform.up);
    }
}
