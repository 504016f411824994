/*
 * Gives a main camera its own pose and field of view, builds the showcase beside it and steps one
 * timeline through both. The checks depend on the time already stepped: the first frame keeps the
 * old view, the next stop falls inside a blend, and the last ones follow the cart. Sounds are read
 * from the recorder's history, so one that has already ended still counts.
 */
using System.Numerics;
using Trazul.Content.Sample;
using Trazul.Engine;
using Trazul.Engine.Audio;
using Trazul.Engine.Cameras;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;

namespace Trazul.Tests.Content.Sample;

public class CameraAudioShowcaseTests
{
    [Fact]
    public void The_brain_takes_over_the_main_camera_from_its_own_view_then_blends_to_the_cart_and_sounds_play()
    {
        using var host = new HeadlessFixture();
        var main = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = main.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        // The pose is set before Build and the first step, because the overview camera has to
        // start from it.
        main.transform.position = new Vector3(0f, 58f, 8f);
        main.transform.LookAt(new Vector3(0f, 0f, 76f));
        var startPose = main.transform.position;
        new CameraAudioShowcase().Build(new Vector3(80, 0, 0));

        host.Step();
        var brain = main.GetComponent<CameraBrain>();
        Assert.NotNull(brain);
        Assert.Equal("Showcase Overview Camera", brain!.ActiveVirtualCamera!.name);
        Assert.True(Vector3.Distance(startPose, main.transform.position) < 1e-3f); // the first frame looks as the scene built it
        Assert.Equal(55f, cam.fieldOfView);

        // The extra 0.1 s lands just after the switch, while IsBlending is still true.
        host.StepSeconds(CameraAudioShowcaseDirector.SwitchSeconds + 0.1f);
        Assert.Equal("Showcase Follow Camera", brain.ActiveVirtualCamera!.name);
        Assert.True(brain.IsBlending);
        host.StepSeconds(3f);
        var cart = GameObject.Find("Cart")!.transform;
        Assert.True(Vector3.Distance(main.transform.position, cart.position) < 25f);

        var recorder = host.Runtime.GetSystem<AudioSystem>().Recorder!;
        Assert.Contains(recorder.History, v => v.ClipName == "MUSIC" && v.Loop);
        Assert.Contains(recorder.History, v => v.ClipName == "WHOOSH");
        Assert.Contains(recorder.History, v => v.ClipName == "BIG_SLAM");
        host.StepSeconds(8f); // a lap takes 8 s
        Assert.Contains(recorder.History, v => v.ClipName == "COIN_GAIN");
    }
}
