/*
 * Checks which SoundEffects copy counts as the shared instance and how long its one-shot sounds
 * last. Copies are built through Make inside a HeadlessHost, and problems are read from the errors
 * the host collects.
 */
using Avtopark.Game.Frontend;

namespace Avtopark.Game.Tests.Frontend;

public class SoundEffectsTests
{
    private static SoundEffects Make(string name = "SoundEffects")
    {
        var fx = new GameObject(name).AddComponent<SoundEffects>();
        fx.buttonClick2 = AudioSynth.Click("buttonClick2", duration: 0.1f);
        return fx;
    }

    [Fact]
    public void A_second_live_copy_is_reported_and_becomes_the_instance()
    {
        // The later copy wins, but the clash is logged exactly once.
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var first = Make();
            Assert.Same(first, SoundEffects.instance);
            Assert.NotNull(first.audioSource);
            var second = Make("SoundEffects 2");
            Assert.Same(second, SoundEffects.instance);
        });
        Assert.Equal(["Multiple instances of SoundEffects!"], host.Errors);
    }

    [Fact]
    public void The_copy_of_an_unloaded_scene_no_longer_counts()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            SceneRegistry.Register("A", _ => Make());
            SceneRegistry.Register("B", _ => Make());
            SceneManager.LoadScene("A");
        });
        host.Step();
        host.Invoke(() => SceneManager.LoadScene("B"));
        host.Step();
        host.Invoke(() => Assert.Equal("B", SoundEffects.instance!.gameObject.scene.name));
        // Scene B's copy takes over without the clash message, so the copy from scene A must have
        // stopped counting when its scene was unloaded.
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Played_clips_overlap_and_end_after_their_length()
    {
        using var host = new HeadlessHost();
        var fx = host.Invoke(() => Make());
        host.Step();
        host.Invoke(() =>
        {
            // The static and the inspector route play through the same source, and the second
            // sound does not cut off the first. With a 0.1 s clip both still count after 0.05 s
            // and neither does after 0.15 s.
            SoundEffects.playSound(fx.buttonClick2);
            fx.playSoundInspector(fx.buttonClick2);
            Assert.Equal(2, fx.audioSource!.playingOneShotCount);
        });
        host.RunSeconds(0.05f);
        host.Invoke(() => Assert.Equal(2, fx.audioSource!.playingOneShotCount));
        host.RunSeconds(0.1f);
        host.Invoke(() => Assert.Equal(0, fx.audioSource!.playingOneShotCount));
    }
}
