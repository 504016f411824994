using System.Numerics;
using Trazul.Engine;

namespace Trazul.Bench.Window;

/// <summary>
/// What both loops draw: 2 000 individually placed cubes (each with its own turn and size) on a grid, 300 copies of
/// one cube in a block above them, one sun and one camera looking down at an angle. Both loops read these values, so
/// they draw the same primitives from the same place.
/// </summary>
internal static class BenchLayout
{
    public const int Cubes = 2000;
    public const int Copies = 300;
    public static readonly Vector3 CameraPosition = new(0f, 110f, -120f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, -10f);
    public const float FieldOfView = 60f;
    public const float Near = 0.3f, Far = 500f;
    public static readonly Vector3 SunEuler = new(50f, -30f, 0f);
    public static readonly Color CubeColour = new(0.85f, 0.55f, 0.3f, 1f);
    public static readonly Color CopyColour = new(0.9f, 0.9f, 0.9f, 1f);

    /// <summary>Pose of cube <paramref name="i"/>.</summary>
    public static void CubePose(int i, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        position = new Vector3(i % 50 * 3f - 75f, 0.5f, i / 50 * 3f - 60f);
        rotation = Quaternions.Euler(0f, i * 37 % 360, 0f);
        scale = new Vector3(1f + i % 3 * 0.25f);
    }

    /// <summary>Position of instanced copy <paramref name="i"/>.</summary>
    public static Vector3 CopyPosition(int i) => new(i % 20 * 2f - 20f, 6f, i / 20 * 2f - 10f);

    public static Quaternion SunRotation => Quaternions.Euler(SunEuler.X, SunEuler.Y, SunEuler.Z);

    public static Quaternion CameraRotation => Quaternions.LookRotation(CameraTarget - CameraPosition);
}
