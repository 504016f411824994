/*
 * Puts device and graphics facts behind read-only properties, so that a reader depends on an
 * interface and can be handed made-up values. EngineSystemInformation answers each property by
 * reading the SystemInfo property of the same name at that moment. It has no fields and no set-up,
 * so nothing is cached and the properties can be read in any order. A new fact needs a member in
 * the interface and in every class that implements it.
 */
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>What the SYSTEM INFO page reads about the device; the engine's system information unless a page is given another source.</summary>
public interface ISystemInformation
{
    /// <summary>
    /// The texts are declared non-nullable, so another source should return an empty text rather
    /// than null for a fact it lacks.
    /// </summary>
    string deviceModel { get; }
    string deviceName { get; }
    /// <summary>
    /// Uses the engine's own type, so a substitute source still needs the engine's definitions.
    /// </summary>
    DeviceType deviceType { get; }
    int maxTextureSize { get; }
    NPOTSupport npotSupport { get; }
    string operatingSystem { get; }
    int processorCount { get; }
    string processorType { get; }
    int systemMemorySize { get; }
    /// <summary>
    /// A number, unlike the yes/no members that follow it.
    /// </summary>
    int supportedRenderTargetCount { get; }
    bool supports3DTextures { get; }
    bool supportsAccelerometer { get; }
    bool supportsComputeShaders { get; }
    bool supportsGyroscope { get; }
    bool supportsImageEffects { get; }
    bool supportsLocationService { get; }
    bool supportsRenderTextures { get; }
    bool supportsRenderToCubemap { get; }
    bool supportsShadows { get; }
    bool supportsSparseTextures { get; }
    bool supportsVibration { get; }
    /// <summary>
    /// Device and vendor each have a number and a name, read separately; neither is derived from
    /// the other here.
    /// </summary>
    int graphicsDeviceID { get; }
    string graphicsDeviceName { get; }
    GraphicsDeviceType graphicsDeviceType { get; }
    string graphicsDeviceVendor { get; }
    int graphicsDeviceVendorID { get; }
    string graphicsDeviceVersion { get; }
    int graphicsMemorySize { get; }
    bool graphicsMultiThreaded { get; }
    int graphicsShaderLevel { get; }
}

/// <summary>The engine's system information of this machine.</summary>
public sealed class EngineSystemInformation : ISystemInformation
{
    /// <summary>
    /// The SystemInfo qualifier is required here and below: a bare deviceModel would mean this
    /// property itself and recurse until the stack overflows.
    /// </summary>
    public string deviceModel => SystemInfo.deviceModel;
    public string deviceName => SystemInfo.deviceName;
    public DeviceType deviceType => SystemInfo.deviceType;
    public int maxTextureSize => SystemInfo.maxTextureSize;
    public NPOTSupport npotSupport => SystemInfo.npotSupport;
    public string operatingSystem => SystemInfo.operatingSystem;
    public int processorCount => SystemInfo.processorCount;
    public string processorType => SystemInfo.processorType;
    public int systemMemorySize => SystemInfo.systemMemorySize;
    public int supportedRenderTargetCount => SystemInfo.supportedRenderTargetCount;
    public bool supports3DTextures => SystemInfo.supports3DTextures;
    public bool supportsAccelerometer => SystemInfo.supportsAccelerometer;
    public bool supportsComputeShaders => SystemInfo.supportsComputeShaders;
    public bool supportsGyroscope => SystemInfo.supportsGyroscope;
    public bool supportsImageEffects => SystemInfo.supportsImageEffects;
    public bool supportsLocationService => SystemInfo.supportsLocationService;
    public bool supportsRenderTextures => SystemInfo.supportsRenderTextures;
    public bool supportsRenderToCubemap => SystemInfo.supportsRenderToCubemap;
    public bool supportsShadows => SystemInfo.supportsShadows;
    public bool supportsSparseTextures => SystemInfo.supportsSparseTextures;
    public bool supportsVibration => SystemInfo.supportsVibration;
    public int graphicsDeviceID => SystemInfo.graphicsDeviceID;
    public string graphicsDeviceName => SystemInfo.graphicsDeviceName;
    public GraphicsDeviceType graphicsDeviceType => SystemInfo.graphicsDeviceType;
    public string graphicsDeviceVendor => SystemInfo.graphicsDeviceVendor;
    public int graphicsDeviceVendorID => SystemInfo.graphicsDeviceVendorID;
    public string graphicsDeviceVersion => SystemInfo.graphicsDeviceVersion;
    public int graphicsMemorySize => SystemInfo.graphicsMemorySize;
    public bool graphicsMultiThreaded => SystemInfo.graphicsMultiThreaded;
    /// <summary>
    /// Passed on as the engine's plain integer, with no conversion to a version text.
    /// </summary>
    public int graphicsShaderLevel => SystemInfo.graphicsShaderLevel;
}
