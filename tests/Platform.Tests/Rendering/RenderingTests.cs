/*
 * Checks the animator's known states, the camera's conversion between screen and world points, and
 * picture lookup by path. The first two work on objects taken from a running host, while the
 * picture library is built directly from its list of paths.
 */
using System.Numerics;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Platform.Tests.Rendering;

public class RenderingTests
{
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

    [Fact]
    public void A_camera_converts_with_the_size_it_has_now()
    {
        // The screen's scale is kept between conversions: a new size must still reach the next one.
        using GameHost host = Fixture.Host(_ => { });
        Camera camera = host.Scene.MainCamera!;
        var corner = new Vector2(1280, 720);
        // With a 1280 by 720 screen the aspect is 16/9, so size 5 is the half height: the corner
        // lies 5 up and about 8.89 across.
        Assert.Equal(new Vector3(5f * 16 / 9, 5f, -10f), camera.ScreenToWorld(corner));

        camera.OrthographicSize = 2.5f;

        Assert.Equal(new Vector3(2.5f * 16 / 9, 2.5f, -10f), camera.ScreenToWorld(corner));
        Assert.Equal(corner, camera.WorldToScreen(new Vector3(2.5f * 16 / 9, 2.5f, 0f)));
    }

    [Fact]
    public void Pictures_load_by_path_and_a_missing_one_is_null()
    {
        var pictures = new PictureLibrary(["pizza/bake1"]);

        Assert.Equal("pizza/bake1", pictures.Load("pizza/bake1")?.Path);
        // An unlisted path gives null, whereas the animator throws for an unknown state.
        Assert.Null(pictures.Load("pizza/bake2"));
    }
}
