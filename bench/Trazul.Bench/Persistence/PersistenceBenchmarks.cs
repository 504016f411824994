/*
 * Times saving, reloading and downloading against real files in the temp folder. Each measured
 * method opens its own headless host and disposes it on return, so the host's start and end count
 * in the timing. For the save data, Setup writes one store that ReloadAndReadAll reopens, while
 * WriteAndSave writes to a separate folder. Write and the reader must agree on how a key's index
 * gives its name, type and group. The download case creates its source files in setup, then steps
 * frames by hand until a callback has counted them.
 */
using BenchmarkDotNet.Attributes;
using KelvoEngine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Persistence;

namespace Trazul.Bench.Persistence;

/// <summary>
/// A store of 5 000 keys spread over groups: written through the facade on a fresh data folder and saved, then read
/// back by a new runtime. The prefs file size (bytes written per save) is printed once per group count.
/// </summary>
[MemoryDiagnoser]
public class SaveDataBenchmarks
{
    const int Keys = 5000;

    [Params(1, 10, 50)]
    public int Groups;

    string _dir = "";
    string _loadDir = "";

    /// <summary>
    /// Only builds a unique path; nothing is created on disk here.
    /// </summary>
    static string NewDir() => Path.Combine(Path.GetTempPath(), "trazul-bench", Guid.NewGuid().ToString("N"));

    static void Write(int groups)
    {
        var g = new ISaveDataGroup[groups];
        for (int i = 0; i < groups; i++) g[i] = SaveDataFacade.CreateSaveDataGroup("g" + i);
        for (int k = 0; k < Keys; k++)
        {
            var group = g[k % groups];
            // The index picks both type and group: with 10 groups, k = 12 gives the int "i12" in
            // g2, and k = 13 the float "f13" in g3.
            switch (k % 4)
            {
                case 0: SaveDataFacade.SetInt("i" + k, k, group); break;
                case 1: SaveDataFacade.SetFloat("f" + k, k * 0.5f, group); break;
                case 2: SaveDataFacade.SetString("s" + k, "value " + k, group); break;
                // The long factor keeps the product out of int arithmetic, which k = 3
                // (3,000,000,021) would already overflow.
                default: SaveDataFacade.SetLong("l" + k, k * 1_000_000_007L, group); break;
            }
        }
        SaveDataFacade.Save();
    }

    [GlobalSetup]
    public void Setup()
    {
        _loadDir = NewDir();
        using var host = new HeadlessHost(dataPath: _loadDir);
        Write(Groups);
        long bytes = new FileInfo(PlayerPrefs.Current.FilePath).Length;
        Console.WriteLine($"// {Keys} keys in {Groups} group(s): prefs file {bytes} bytes per save");
    }

    /// <summary>
    /// Runs outside the measured time, so each iteration starts with no earlier save to load.
    /// </summary>
    [IterationSetup(Target = nameof(WriteAndSave))]
    public void FreshFolder() => _dir = NewDir();

    [Benchmark]
    public void WriteAndSave()
    {
        using var host = new HeadlessHost(dataPath: _dir);
        Write(Groups);
    }

    [Benchmark]
    public long ReloadAndReadAll()
    {
        using var host = new HeadlessHost(dataPath: _loadDir);
        var g = new ISaveDataGroup[Groups];
        for (int i = 0; i < Groups; i++) g[i] = SaveDataFacade.CreateSaveDataGroup("g" + i);
        long sum = 0;
        // Steps by 4 to hit the int keys alone; with all 1,250 found the sum is 3,122,500.
        for (int k = 0; k < Keys; k += 4) sum += SaveDataFacade.GetInt("i" + k, 0, g[k % Groups]);
        return sum;
    }
}

/// <summary>1 000 local (file://) downloads through the global queue, at most 4 at once, stepping frames until all ended.</summary>
[MemoryDiagnoser]
public class DownloadQueueBenchmarks
{
    const int Downloads = 1000;
    string _dir = "";
    string[] _urls = Array.Empty<string>();

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "trazul-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _urls = new string[Downloads];
        for (int i = 0; i < Downloads; i++)
        {
            var path = Path.Combine(_dir, "file" + i + ".txt");
            File.WriteAllText(path, "content of file " + i);
            _urls[i] = FileHelper.AddLocalFileUrlScheme(path);
        }
    }

    [Benchmark]
    public int ThousandLocalDownloadsFourAtATime()
    {
        using var host = new HeadlessHost(dataPath: _dir);
        var queue = GlobalDownloadQueue._pInstance!;
        queue._pQueue!.SetMaxConcurrentDownloads(4);
        int ended = 0;
        // Subscribed before the first request, so no ending goes uncounted.
        queue._pOnDownloadEnded += _ => ended++;
        for (int i = 0; i < Downloads; i++) queue.Download(new DownloadRequest_RemoteOnly { requestUrl = _urls[i] });
        int frames = 0;
        // The frame cap turns a stall into the exception below instead of an endless loop.
        while (ended < Downloads && frames < 1_000_000)
        {
            host.Step();
            frames++;
        }
        if (ended < Downloads) throw new InvalidOperationException("the queue stalled");
        return frames;
    }
}
