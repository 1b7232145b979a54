using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Services;

namespace CleanAndCook.Platform.Tests.Services;

public class ServicesTests
{
    [Fact]
    public void The_same_start_number_gives_the_same_draws_in_the_half_open_range()
    {
        int[] Draws(int start)
        {
            var random = new GameRandom(start);
            return [.. Enumerable.Range(0, 200).Select(_ => random.Range(1, 3))];
        }

        Assert.Equal(Draws(7), Draws(7));
        Assert.Equal([1, 2], Draws(7).Distinct().Order());
    }

    [Fact]
    public void A_sound_plays_for_its_clip_length_and_a_second_play_starts_it_again()
    {
        using GameHost host = Fixture.Host(scene => scene.CreateObject("dustremove").Add<AudioSource>().ClipLength = 0.5f);
        AudioSource sound = host.Find("dustremove").Get<AudioSource>();

        sound.Play();
        host.RunFor(0.4);
        Assert.True(sound.IsPlaying);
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
        host.RunFor(5);
        Assert.True(sparkle.IsPlaying);
        sparkle.Stop();
        Assert.False(sparkle.IsPlaying);
    }

    [Fact]
    public void An_animator_plays_only_the_states_it_has()
    {
        using GameHost host = Fixture.Host(scene => scene.CreateObject("girl").Add<Animator>().AddState("idle"));
        Animator animator = host.Find("girl").Get<Animator>();

        animator.Play("idle");

        Assert.Equal("idle", animator.CurrentState);
        var e = Assert.Throws<MissingObjectException>(() => animator.Play("dance"));
        Assert.Equal("Animator on 'girl' has no state 'dance'.", e.Message);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/rate?id=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("example.org; rm -rf /", false)]
    public void The_device_records_web_addresses_and_takes_only_http_ones(string url, bool taken)
    {
        var device = new Device();

        if (taken)
        {
            device.OpenUrl(url);
            Assert.Equal([url], device.OpenedUrls);
        }
        else
        {
            Assert.Throws<ArgumentException>(() => device.OpenUrl(url));
            Assert.Empty(device.OpenedUrls);
        }
    }

    [Fact]
    public void Pictures_load_by_path_and_a_missing_one_is_null()
    {
        var pictures = new PictureLibrary(["pizza/bake1"]);

        Assert.Equal("pizza/bake1", pictures.Load("pizza/bake1")?.Path);
        Assert.Null(pictures.Load("pizza/bake2"));
    }

    [Fact]
    public void A_singleton_lives_as_long_as_its_host()
    {
        using GameHost first = Fixture.Host(_ => { });
        object a = first.Singleton(() => new object());
        using GameHost second = Fixture.Host(_ => { });

        Assert.Same(a, first.Singleton(() => new object()));
        Assert.NotSame(a, second.Singleton(() => new object()));
        Assert.Same(second, GameHost.Current);
    }
}
