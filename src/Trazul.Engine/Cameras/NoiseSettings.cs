namespace Trazul.Engine.Cameras;

/// <summary>
/// A shake profile for <see cref="PerlinNoise"/>: layers of position noise and of rotation noise (pitch, yaw, roll),
/// summed. A data asset, so one profile can be shared by many cameras and registered as a named resource.
/// </summary>
public sealed class NoiseSettings : DataAsset
{
    /// <summary>Layers of position noise, in the camera's frame (world units).</summary>
    public NoiseChannel[] PositionNoise = [];
    /// <summary>Layers of rotation noise: X pitch, Y yaw, Z roll, in degrees.</summary>
    public NoiseChannel[] OrientationNoise = [];

    /// <summary>
    /// The profile a noise stage added at run time starts with: a six-axis shake of about one cycle a second, 0.1 units
    /// and 1 degree at gains of 1, so <see cref="PerlinNoise.AmplitudeGain"/> reads as a strength and
    /// <see cref="PerlinNoise.FrequencyGain"/> as a rate in cycles a second.
    /// </summary>
    public static NoiseSettings CreateDefaultShake()
    {
        var n = CreateInstance<NoiseSettings>();
        n.name = "Default Shake";
        n.PositionNoise = [new NoiseChannel(new Vector3(0.1f, 0.1f, 0.05f), new Vector3(1f, 1.13f, 0.87f))];
        n.OrientationNoise = [new NoiseChannel(new Vector3(1f, 1f, 0.5f), new Vector3(0.93f, 1.07f, 1.19f))];
        return n;
    }

    /// <summary>A general-purpose hand-held shake: two layers of rotation noise and a light position noise.</summary>
    public static NoiseSettings CreateHandheld()
    {
        var n = CreateInstance<NoiseSettings>();
        n.name = "Handheld";
        n.PositionNoise = [new NoiseChannel(new Vector3(0.05f, 0.05f, 0.02f), new Vector3(0.9f, 1.1f, 0.7f))];
        n.OrientationNoise =
        [
            new NoiseChannel(new Vector3(1.2f, 1.5f, 0.4f), new Vector3(0.35f, 0.3f, 0.25f)),
            new NoiseChannel(new Vector3(0.3f, 0.35f, 0.1f), new Vector3(2.1f, 1.9f, 1.7f)),
        ];
        return n;
    }

    /// <summary>A strong six-axis shake for impacts.</summary>
    public static NoiseSettings CreateSixAxisShake()
    {
        var n = CreateInstance<NoiseSettings>();
        n.name = "6D Shake";
        n.PositionNoise = [new NoiseChannel(new Vector3(0.2f, 0.2f, 0.1f), new Vector3(6f, 7f, 5f))];
        n.OrientationNoise = [new NoiseChannel(new Vector3(2f, 2f, 1f), new Vector3(5f, 6f, 4f))];
        return n;
    }
}
