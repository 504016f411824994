using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// Rates the device with one number by comparing its processor count, system memory and graphics memory (MB) with a
/// table of reference devices; the overall score is the mean of the three. A graphics device that draws in software
/// (Mesa's llvmpipe under a virtual display, a software rasteriser) is a weak device whatever the processors and memory
/// say: its overall score is held at the lowest reference device's. All scores are 0 until calculated.
/// </summary>
public class DeviceAnalyser
{
    /// <summary>One reference device.</summary>
    public class Benchmark
    {
        public int _benchmarkScore;
        public int _numProcessors;
        public int _systemMemory;
        public int _graphicsMemory;

        public Benchmark(int benchmarkScore, int numProcessors, int systemMemory, int graphicsMemory)
        {
            _benchmarkScore = benchmarkScore;
            _numProcessors = numProcessors;
            _systemMemory = systemMemory;
            _graphicsMemory = graphicsMemory;
        }
    }

    /// <summary>The reference table scoring uses, rows ascending.</summary>
    public static readonly Benchmark[] ANDROID_BENCHMARKS =
    {
        new(250, 2, 500, 128),
        new(500, 4, 2000, 512),
        new(1000, 8, 3000, 1024),
    };

    /// <summary>A second table; scoring does not consult it.</summary>
    public static readonly Benchmark[] IOS_BENCHMARKS =
    {
        new(250, 1, 500, 128),
        new(1000, 2, 1000, 250),
    };

    float _overallScore, _processorScore, _ramScore, _graphicsRamScore;

    public float _pOverallScore => _overallScore;
    public float _pProcessorScore => _processorScore;
    public float _pRAMScore => _ramScore;
    public float _pGraphicsRAMScore => _graphicsRamScore;

    /// <summary>Reads this machine's figures from the engine and scores them.</summary>
    public void CalculateScores()
    {
        int processors = SystemInfo.processorCount;
        int memory = SystemInfo.systemMemorySize;
        int graphics = SystemInfo.graphicsMemorySize;
        // A driver that does not report video memory must not make a capable machine look like a weak one.
        if (graphics <= 0) graphics = SystemInfo.EstimateGraphicsMemory(memory);
        CalculateScores(processors, memory, graphics);
        if (IsSoftwareRenderer(SystemInfo.graphicsDeviceName)) HoldAsWeakDevice();
    }

    static readonly string[] SOFTWARE_RENDERERS = { "llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer", "Basic Render" };

    /// <summary>True when the renderer's name is one of a device that draws on the processor.</summary>
    public static bool IsSoftwareRenderer(string? rendererName)
    {
        if (string.IsNullOrEmpty(rendererName)) return false;
        foreach (var name in SOFTWARE_RENDERERS)
            if (rendererName.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Caps the graphics and overall scores at the lowest reference device's.</summary>
    public void HoldAsWeakDevice()
    {
        var table = ANDROID_BENCHMARKS;
        if (table.Length == 0) return;
        float weakest = table[0]._benchmarkScore;
        _graphicsRamScore = MathF.Min(_graphicsRamScore, weakest);
        _overallScore = MathF.Min(_overallScore, weakest);
    }

    /// <summary>Scores the given figures (figures of 0 or below score 0 or below, by the first-row rule).</summary>
    public void CalculateScores(int numProcessors, int systemMemoryMb, int graphicsMemoryMb)
    {
        var table = ANDROID_BENCHMARKS;
        if (table.Length == 0) return;
        _processorScore = Score(table, numProcessors, static b => b._numProcessors);
        _ramScore = Score(table, systemMemoryMb, static b => b._systemMemory);
        _graphicsRamScore = Score(table, graphicsMemoryMb, static b => b._graphicsMemory);
        _overallScore = (_processorScore + _ramScore + _graphicsRamScore) / 3f;
    }

    static float Score(Benchmark[] rows, int v, Func<Benchmark, int> column)
    {
        int n = rows.Length;
        float score = 0f;
        for (int i = 0; i < n; i++)
        {
            float c = column(rows[i]), s = rows[i]._benchmarkScore;
            if (i == 0 && v <= c) score = v / c * s;
            if (i > 0)
            {
                float cp = column(rows[i - 1]), sp = rows[i - 1]._benchmarkScore;
                if (cp < v && v <= c) score = sp + (v - cp) / (c - cp) * (s - sp);
            }
            if (i == n - 1 && v > c) score = v / c * s;
        }
        return score;
    }
}
