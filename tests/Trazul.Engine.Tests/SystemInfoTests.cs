/*
 * Checks the device, machine and graphics values that SystemInfo reports, including what it falls
 * back to when a value is missing. The id test runs several fixtures in turn over one data folder
 * to show that the id lives in a file there, while the graphics test changes static state and has
 * to reset it afterwards.
 */
namespace Trazul.Engine.Tests;

public class SystemInfoTests
{
    [Fact]
    public void TheDeviceIdIsARandomValueKeptInTheDataFolder()
    {
        using var folder = new TestDataFolder();
        string first;
        // This fixture is disposed at the end of the statement, so the next one starts anew and
        // can only get the same id from the file.
        using (new HeadlessFixture(dataPath: folder.Path)) first = SystemInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, File.ReadAllText(folder.File(SystemInfo.DeviceIdFileName)));
        using (new HeadlessFixture(dataPath: folder.Path)) Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);

        // The text is not 32 lower-case hex digits, so it is not accepted as an id and a new one
        // is made.
        File.WriteAllText(folder.File(SystemInfo.DeviceIdFileName), "garbage");
        using (new HeadlessFixture(dataPath: folder.Path)) Assert.NotEqual(first, SystemInfo.deviceUniqueIdentifier);
        using (new HeadlessFixture()) Assert.NotEqual(first, SystemInfo.deviceUniqueIdentifier); // another data folder, another id
    }

    [Fact]
    public void MachineValuesAreReadWithFallbacks()
    {
        Assert.True(SystemInfo.processorCount >= 1);
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.processorType));
        Assert.True(SystemInfo.systemMemorySize > 0);
        Assert.True(SystemInfo.processorFrequency >= 0);
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.operatingSystem));
        Assert.Equal(DeviceType.Desktop, SystemInfo.deviceType);
        Assert.Equal(-1f, SystemInfo.batteryLevel);
        Assert.False(SystemInfo.supportsGyroscope || SystemInfo.supportsVibration);
        if (OperatingSystem.IsLinux()) Assert.Equal(OperatingSystemFamily.Linux, SystemInfo.operatingSystemFamily);
    }

    /// <summary>
    /// The rows fit a quarter of system memory held between 256 and 2048: 512 gives 128 and is
    /// raised to 256, 64000 gives 16000 and is cut to 2048. For 6000 the quarter is 1500, rounded
    /// down to 1472.
    /// </summary>
    [Theory]
    [InlineData(0, 256)]
    [InlineData(512, 256)]
    [InlineData(8192, 2048)]
    [InlineData(6000, 1472)]
    [InlineData(64000, 2048)]
    public void GraphicsMemoryEstimates(int systemMb, int estimate) => Assert.Equal(estimate, SystemInfo.EstimateGraphicsMemory(systemMb));

    [Fact]
    public void TheWindowBackEndReportsGraphicsAndMissingMemoryIsEstimated()
    {
        try
        {
            Assert.Equal("Null Device", SystemInfo.graphicsDeviceName);
            Assert.True(SystemInfo.graphicsMemorySize > 0);
            // The 0 is the memory size, meaning unknown, so the size is estimated from system
            // memory and flagged as an estimate.
            SystemInfo.SetGraphics("llvmpipe (LLVM 15.0.6, 256 bits)", "Mesa", "4.5 (Core Profile) Mesa 22.3.6", 0, 8192, 45, true, true, false);
            Assert.Equal("Mesa", SystemInfo.graphicsDeviceVendor);
            Assert.Equal(SystemInfo.EstimateGraphicsMemory(SystemInfo.systemMemorySize), SystemInfo.graphicsMemorySize);
            Assert.True(SystemInfo.graphicsMemoryIsEstimate);
            Assert.Equal((8192, 45, true), (SystemInfo.maxTextureSize, SystemInfo.graphicsShaderLevel, SystemInfo.supportsInstancing));
            // Now the memory is known, so 4096 is kept and the flag clears. The texture limit of
            // -1 is replaced by 4096, and the empty vendor reads as "n/a".
            SystemInfo.SetGraphics("GPU", "", "", 4096, -1, 33, true, true, true);
            Assert.Equal((4096, false, 4096), (SystemInfo.graphicsMemorySize, SystemInfo.graphicsMemoryIsEstimate, SystemInfo.maxTextureSize));
            Assert.Equal("n/a", SystemInfo.graphicsDeviceVendor);
        }
        finally { SystemInfo.ResetGraphics(); }
    }
}
