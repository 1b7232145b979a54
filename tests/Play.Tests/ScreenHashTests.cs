using CleanAndCook.Platform;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Play.Tests;

/// <summary>A hash kept from frame to frame, which reads one sprite alone when only its colour changed and the effects' play counts alone when only they did, is the hash made afresh.</summary>
public class ScreenHashTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_kept_hash_equals_a_fresh_one_through_random_colour_changes_and_effect_plays(int seed)
    {
        var random = new Random(seed);
        var sprites = new List<TkSprite>();
        var renderers = new List<SpriteRenderer>();
        var effects = new List<ParticleSystem>();
        SceneObject? hidden = null;
        using GameHost host = new(new GameBuild("hash", [new SceneSource("hash", scene =>
        {
            for (int i = 0; i < 6; i++)
            {
                SceneObject o = scene.CreateObject("sprite" + i);
                o.Add<MeshRenderer>();
                sprites.Add(o.Add<TkSprite>());
                // A second sprite on one object: only the first decides whether it shows.
                if (i == 2)
                {
                    sprites.Add(o.Add<TkSprite>());
                }
            }
            SceneObject plain = scene.CreateObject("plain");
            renderers.Add(plain.Add<SpriteRenderer>());
            effects.Add(plain.Add<ParticleSystem>());
            hidden = scene.CreateObject("hidden");
            hidden.Add<MeshRenderer>();
            sprites.Add(hidden.Add<TkSprite>());
            effects.Add(hidden.Add<ParticleSystem>());
            hidden.SetActive(false);
        })]), new GameHostOptions { FailOnError = true });
        var kept = new ScreenHash();
        var seen = new HashSet<int>();

        for (int frame = 0; frame < 400; frame++)
        {
            // Mostly one colour write a frame, the case read alone; sometimes none, several, or a switch.
            int writes = random.Next(10) switch { 0 => 0, < 7 => 1, _ => random.Next(2, 5) };
            for (int w = 0; w < writes; w++)
            {
                // Opacities near the shown threshold and the 0.05 steps, where a wrong read shows.
                var color = new Color(1f, 1f, 1f, random.Next(8) * 0.0125f + (random.Next(2) == 0 ? 0f : 0.5f));
                if (random.Next(6) == 0)
                {
                    renderers[0].Color = color;
                }
                else
                {
                    sprites[random.Next(sprites.Count)].Color = color;
                }
            }
            if (random.Next(5) == 0)
            {
                effects[random.Next(effects.Count)].Play();
            }
            if (random.Next(40) == 0)
            {
                hidden!.SetActive(!hidden.ActiveSelf);
            }
            host.Step();

            int fresh = new ScreenHash().Of(host);
            Assert.Equal(fresh, kept.Of(host));
            seen.Add(fresh);
        }
        // The run went through many screens, not one held still.
        Assert.True(seen.Count > 20, $"{seen.Count} screens");
    }
}
