using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rigs;

namespace Trazul.Bench.Engine;

/// <summary>
/// 100 humanoids on the default controller — walking, running, carrying, sweeping, idle, a few with a hand IK goal —
/// posed every frame. <see cref="PoseAll"/> poses the 100 rigs alone (the rig system's work per frame);
/// <see cref="Frame"/> is a whole headless frame with their animators (events, transitions) and the rigs.
/// </summary>
[MemoryDiagnoser]
public class RigBenchmarks
{
    sealed class Listener : Behaviour
    {
        public int Steps;
        void OnFootStep() => Steps++;
        void OnAttack() { }
        void OnStartAttack() { }
    }

    HeadlessHost _host = null!;
    IPosedRig[] _posed = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var controller = HumanoidRig.CreateDefaultController();
        var list = new List<IPosedRig>();
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("humanoid" + i);
            go.transform.position = new Vector3(i % 10 * 3f, 0f, i / 10 * 3f);
            var anim = go.AddComponent<Animator>();
            anim.runtimeAnimatorController = controller;
            go.AddComponent<Listener>();
            var rig = go.AddComponent<HumanoidRig>();
            rig.look = HumanoidLook.CustomerVariant(i);
            rig.Build();
            switch (i % 5)
            {
                case 0: break;
                case 1: anim.SetFloat(HumanoidRig.MoveSpeedParameter, 1f); break;
                case 2: anim.SetFloat(HumanoidRig.MoveSpeedParameter, 2f); break;
                case 3: anim.SetFloat(HumanoidRig.MoveSpeedParameter, 1f); anim.SetBool(HumanoidRig.IsCarryingParameter, true); break;
                case 4: anim.SetBool(HumanoidRig.IsSweepingParameter, true); break;
            }
            if (i % 10 == 0)
            {
                anim.SetIKPosition(AvatarIKGoal.RightHand, go.transform.position + new Vector3(0.6f, 2.6f, 0.8f));
                anim.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            }
            list.Add(rig);
        }
        _posed = list.ToArray();
        _host.Step(240); // warm up: every state, transition and event receiver has been met once
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void PoseAll()
    {
        for (int i = 0; i < _posed.Length; i++) _posed[i].Pose(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _host.Step();
}
