namespace KelvoEngine;

/// <summary>A rotation readable and writable as a quaternion or through its three axes.</summary>
public interface IRotation3D
{
    Quaternion _pQuaternion { get; set; }
    Vector3 _pRight { get; set; }
    Vector3 _pUp { get; set; }
    Vector3 _pForward { get; set; }
}
