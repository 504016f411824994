/*
 * Loads the showcase as a registered scene, runs it for two seconds and reads the outcome from the
 * captured log and the audio recorder. The capture opens before the load so that messages from the
 * start-up chain are not missed.
 */
using KelvoEngine;
using Trazul.Content.Sample;
using Trazul.Engine;
using Trazul.Engine.Audio;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Content.Sample;

public class FrameworkShowcaseTests
{
    [Fact]
    public void The_showcase_finishes_its_start_up_chain_once_and_plays_music_and_an_effect_through_the_facade()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        SceneRegistry.Register("FrameworkShowcase", _ => new FrameworkShowcase().Build(Vector3.Zero));
        SceneManager.LoadScene("FrameworkShowcase");
        host.StepSeconds(2f);
        // An exact count of 1 catches a chain that stalls (0) and one that finishes twice (2).
        Assert.Equal(1, log.Messages.Count(m => m.Text == FrameworkShowcase.FinishedMessage));
        Assert.True(SoundFacade._pExists);
        var history = host.Runtime.GetSystem<AudioSystem>().Recorder!.History;
        Assert.Contains(history, v => v.ClipName == "MUSIC" && v.Loop);
        Assert.Contains(history, v => v.ClipName == "COIN_GAIN");
        Assert.Equal("Trazul", QuarnBuildInfo._pProject);
        Assert.DoesNotContain(log.Messages, m => m.Level == "Error");
    }
}
