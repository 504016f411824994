using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Hosting;

namespace Trazul.Bench.Engine;

/// <summary>
/// 200 animators of a ten-parameter controller; each operation reads one float and one bool of every animator and
/// writes the float back, as the characters' watchdogs and walking do every frame: by name, by hash (the reference
/// a caller had before keys) and by a key kept per animator.
/// </summary>
[MemoryDiagnoser]
public class AnimatorParameterKeyBenchmarks
{
    const int Count = 200;
    static readonly int MoveSpeed = Animator.StringToHash("MoveSpeed");
    static readonly int Impact = Animator.StringToHash("Impact");

    HeadlessHost _host = null!;
    readonly Animator[] _animators = new Animator[Count];
    readonly AnimatorParameterKey[] _moveSpeedKeys = new AnimatorParameterKey[Count];
    readonly AnimatorParameterKey[] _impactKeys = new AnimatorParameterKey[Count];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var controller = new AnimatorController("figure");
        for (int i = 0; i < 8; i++) controller.AddParameter("Other" + i, AnimatorControllerParameterType.Float);
        controller.AddParameter("MoveSpeed", AnimatorControllerParameterType.Float);
        controller.AddParameter("Impact", AnimatorControllerParameterType.Bool);
        controller.AddLayer("Base").AddState("Idle", loop: true);
        for (int i = 0; i < Count; i++)
        {
            var a = new GameObject("figure" + i).AddComponent<Animator>();
            a.runtimeAnimatorController = controller;
            _animators[i] = a;
            _moveSpeedKeys[i] = new AnimatorParameterKey("MoveSpeed");
            _impactKeys[i] = new AnimatorParameterKey("Impact");
        }
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Reads and writes by name: the name is hashed at every call.</summary>
    [Benchmark]
    public float ByName()
    {
        float sum = 0f;
        for (int i = 0; i < Count; i++)
        {
            var a = _animators[i];
            float v = a.GetFloat("MoveSpeed");
            if (!a.GetBool("Impact")) sum += v;
            a.SetFloat("MoveSpeed", v);
        }
        return sum;
    }

    /// <summary>Reads and writes by hash: a look-up at every call.</summary>
    [Benchmark(Baseline = true)]
    public float ByHash()
    {
        float sum = 0f;
        for (int i = 0; i < Count; i++)
        {
            var a = _animators[i];
            float v = a.GetFloat(MoveSpeed);
            if (!a.GetBool(Impact)) sum += v;
            a.SetFloat(MoveSpeed, v);
        }
        return sum;
    }

    /// <summary>Reads and writes by kept keys: the index found once per binding.</summary>
    [Benchmark]
    public float ByKey()
    {
        float sum = 0f;
        for (int i = 0; i < Count; i++)
        {
            var a = _animators[i];
            float v = a.GetFloat(_moveSpeedKeys[i]);
            if (!a.GetBool(_impactKeys[i])) sum += v;
            a.SetFloat(_moveSpeedKeys[i], v);
        }
        return sum;
    }
}
