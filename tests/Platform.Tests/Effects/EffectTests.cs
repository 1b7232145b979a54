/*
 * Checks how sounds and particle effects run out as frames advance the host's clock. Play starts a
 * run, RunFor moves time on, and IsPlaying is read in between.
 */
using CleanAndCook.Platform.Effects;

namespace CleanAndCook.Platform.Tests.Effects;

public class EffectTests
{
    [Fact]
    public void A_sound_plays_for_its_clip_length_and_a_second_play_starts_it_again()
    {
        using GameHost host = Fixture.Host(scene => scene.CreateObject("dustremove").Add<AudioSource>().ClipLength = 0.5f);
        AudioSource sound = host.Find("dustremove").Get<AudioSource>();

        sound.Play();
        host.RunFor(0.4);
        Assert.True(sound.IsPlaying);
        // Restarts at 0.4 of the 0.5 seconds. Without a restart the next 0.4 would reach 0.8, past
        // the end; with it the sound ends once 0.1 more makes 0.5.
        sound.Play();
        host.RunFor(0.4);
        Assert.True(sound.IsPlaying);
        host.RunFor(0.1);
        Assert.False(sound.IsPlaying);
        Assert.Equal(2, sound.PlayCount);
    }


    [Fact]
    public void A_particle_effect_plays_for_its_duration_unless_it_loops_and_stop_ends_it()
    {
        using GameHost host = Fixture.Host(scene => scene.CreateObject("sparkle").Add<ParticleSystem>().Duration = 1f);
        ParticleSystem sparkle = host.Find("sparkle").Get<ParticleSystem>();

        sparkle.Play();
        host.RunFor(1);
        Assert.False(sparkle.IsPlaying);
        sparkle.Loop = true;
        sparkle.Play();
        // Five times the duration, so looping is what keeps it playing.
        host.RunFor(5);
        Assert.True(sparkle.IsPlaying);
        sparkle.Stop();
        Assert.False(sparkle.IsPlaying);
    }
}
