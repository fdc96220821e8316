/*
 * Runs the demo scene in a real window for up to 200 frames and checks that scoring a basket plays
 * the pick-up sound. An overlay drawer, called while the host runs, samples the sensor, the sound
 * channels and the audio backend into local variables. The assertions read those variables only
 * after Run has returned.
 */
using Engine;
using Engine.Raylib;
using Game.Audio;
using Game.Builders;
using Game.Samples;
using Tarnel;

namespace Game.Tests.Audio;

[Collection("Engine")]
public sealed class DemoSoundWindowTests : SoundTestBase
{
    /// <summary>
    /// With a sound device the raylib backend sounds the pick-up; on a machine without one the engine says so once
    /// and goes on silently, and the basket still plays its sound on the engine's clock.
    /// </summary>
    [DisplayFact]
    public void A_basket_in_the_demo_sounds_the_pick_up_through_the_desktop_backend()
    {
        using var display = global::Tests.Shared.DisplayLock.Acquire();
        int basketFrame = -1, frame = 0, devicePlaying = 0;
        bool channelPlaying = false;
        // The drawer must be added before Run, which returns only when the window run is over.
        RaylibHost.OverlayDrawers.Add(() =>
        {
            frame++;
            var sensor = EngineObject.FindObjectOfType<DemoBasketSensor>();
            // Latches the first frame with a basket; sampling then covers that frame and the next
            // three.
            if (basketFrame < 0 && sensor is { Baskets: > 0 }) basketFrame = frame;
            if (basketFrame < 0 || frame > basketFrame + 3) return;
            var clip = SoundManager.Instance._listSFX.First(s => s.SoundName == SoundName.ITEM_GET).Clip;
            // One sighting in the window is enough, so later samples cannot undo it.
            channelPlaying |= SoundHandler.ChannelHandle.GetAllChannel().Any(c => c.Source?.Clip == clip && c.IsPlaying);
            if (AudioSystem.Backend is RaylibAudioBackend device) devicePlaying = Math.Max(devicePlaying, device.PlayingVoices);
        });

        int rc = new RaylibHost().Run(new HostOptions { Title = "Sound test", StartScene = DemoScene.Name, MaxFrames = 200 });

        Assert.Equal(0, rc);
        Assert.True(basketFrame > 0, "no basket in 200 frames");
        Assert.True(channelPlaying, "no channel played the pick-up");
        // Without a device only the channel check counts, since the raylib backend has no voice to
        // report.
        bool noDevice = Logs.Any(l => l.Message.Contains("could not open a device", StringComparison.Ordinal));
        if (noDevice) Console.WriteLine("No sound device here: the pick-up played on the silent backend.");
        else
        {
            Assert.True(devicePlaying >= 1, "the raylib backend reports no playing voice after the basket");
            Console.WriteLine($"The sound device played {devicePlaying} voice(s) after the basket at frame {basketFrame}.");
        }
        Assert.DoesNotContain(Logs, l => l.Type is LogType.Error or LogType.Exception);
    }
}
