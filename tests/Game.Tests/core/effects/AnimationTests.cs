/*
 * Runs small visual behaviours one at a time on a single object and samples its position, scale,
 * rotation, colour or active state as simulated time passes. With<T>() builds the host and
 * configures the behaviour, and the test then steps frames or runs seconds. Timed changes are
 * checked just before and just after they are due, while per-frame changes are compared with exact
 * per-frame values.
 */
using System.Numerics;
using CleanAndCook.Game.core.effects;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.Tests.core.effects;

public class AnimationTests
{
    private static GameHost With<T>(Vector3 at, Action<T>? set = null) where T : Behaviour, new()
    {
        GameHost host = Kit.Host(scene =>
        {
            SceneObject o = scene.Sprite("thing", at);
            o.Add<SpriteRenderer>();
            T behaviour = o.Add<T>();
            // The settings are applied while the scene is being built, so a value such as speed is
            // in place before the test runs its first frame.
            set?.Invoke(behaviour);
        });
        return host;
    }

    [Fact]
    public void Bobbing_moves_down_by_0_3_and_back_in_a_second_each_way_forever()
    {
        using GameHost host = With<moveupandDown>(new Vector3(1, 5, 0));
        SceneObject thing = host.Find("thing");
        host.Step();

        host.RunFor(1);
        Assert.Equal(4.7f, thing.Position.Y, 3);
        host.RunFor(1);
        Assert.Equal(5f, thing.Position.Y, 3);
        // Half a second into the next downward leg the object is half of 0.3 below its start: 5 -
        // 0.15 = 4.85. This shows that the cycle repeats after returning to 5.
        host.RunFor(0.5);
        Assert.Equal(4.85f, thing.Position.Y, 3);
        Assert.Equal(1f, thing.Position.X);
    }

    [Fact]
    public void Swaying_moves_left_by_1_1_and_back()
    {
        using GameHost host = With<moveleftAndRight>(new Vector3(1, 5, 0));
        host.Step();

        host.RunFor(1);

        Assert.Equal(-0.1f, host.Find("thing").Position.X, 3);
    }

    [Fact]
    public void Glow_swings_the_alpha_by_its_speed_with_a_still_frame_at_each_end()
    {
        using GameHost host = With<GlowEffect>(Vector3.Zero, g => g.speed = 0.3f);
        TkSprite sprite = host.Find("thing").Get<TkSprite>();

        var alphas = new List<float>();
        for (int i = 0; i < 11; i++)
        {
            host.Step();
            alphas.Add(MathF.Round(sprite.Color.A, 3));
        }

        // From 1 the alpha falls by 0.3 a frame and turns only after passing zero, at -0.2,
        // without being clamped. The turning frame repeats the value, hence the pairs -0.2, -0.2
        // and 1, 1.
        Assert.Equal([0.7f, 0.4f, 0.1f, -0.2f, -0.2f, 0.1f, 0.4f, 0.7f, 1f, 1f, 0.7f], alphas);
    }

    [Fact]
    public void Blink_shows_for_a_second_then_hides_for_0_7_seconds_again_and_again()
    {
        using GameHost host = With<blink>(Vector3.Zero);
        SpriteRenderer sprite = host.Find("thing").Get<SpriteRenderer>();
        host.Step();

        // The samples fall at 0.99, 1.01, 1.71 and 2.71 s, just around the changes due at 1, 1.7
        // and 2.7 s.
        host.RunFor(0.99);
        Assert.Equal(1f, sprite.Color.A);
        host.RunFor(0.02);
        Assert.Equal(0f, sprite.Color.A);
        host.RunFor(0.7);
        Assert.Equal(1f, sprite.Color.A);
        host.RunFor(1.0);
        Assert.Equal(0f, sprite.Color.A);
    }

    [Fact]
    public void A_particle_object_switches_itself_off_a_second_after_each_switching_on()
    {
        using GameHost host = With<particleCoding>(Vector3.Zero);
        SceneObject thing = host.Scene.Roots.Single(o => o.Name == "thing");

        host.RunFor(1.02);
        Assert.False(thing.ActiveSelf);
        // Switching the object on again has to start a fresh one-second wait: it is still on after
        // 0.5 s and off after 1.02 s.
        thing.SetActive(true);
        host.RunFor(0.5);
        Assert.True(thing.ActiveSelf);
        host.RunFor(0.52);
        Assert.False(thing.ActiveSelf);
    }

    [Theory]
    [InlineData(0.5f, 0f, true, false)]
    [InlineData(0f, 0.5f, false, true)]
    [InlineData(0.5f, 0.5f, true, true)]
    [InlineData(0f, 0f, false, false)]
    public void A_punch_moves_only_the_axes_given_an_amount(float x, float y, bool movesX, bool movesY)
    {
        using GameHost host = With<punchScaleEffect>(Vector3.Zero, p => (p.scaleX, p.scaleY) = (x, y));
        SceneObject thing = host.Find("thing");
        host.Step();

        // A punch swings around the resting scale and may be near 1 in a given frame, so movement
        // is gathered over 30 frames. The 0.001 threshold keeps rounding noise from counting as
        // movement.
        bool sawX = false;
        bool sawY = false;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            sawX |= MathF.Abs(thing.LocalScale.X - 1f) > 1e-3f;
            sawY |= MathF.Abs(thing.LocalScale.Y - 1f) > 1e-3f;
        }

        Assert.Equal((movesX, movesY), (sawX, sawY));
    }

    [Fact]
    public void A_turning_object_turns_by_its_speed_each_frame_only_while_enabled()
    {
        using GameHost host = With<rotateSomething>(Vector3.Zero, r => r.speed = 2f);
        SceneObject thing = host.Find("thing");

        host.RunFor(0.5);
        thing.Get<rotateSomething>().Enabled = false;
        host.RunFor(0.5);

        // The first half second gives 30 frames of 2 degrees, which is 60. The disabled half
        // second must add nothing.
        Assert.Equal(60f, thing.LocalEulerAngles.Z, 3);
    }
}
