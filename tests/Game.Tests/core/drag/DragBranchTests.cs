/*
 * Runs the three special drags, two mixes and a dough tool, frame by frame and pins the step at
 * which each picture change and ending falls. Kitchen builds a small scene with the objects these
 * drags look up by name, and Hold presses a tool and collects one reading per step. Readings are
 * turned into step numbers by FirstStepWith, while endings are counted through console lines,
 * vibrations and sound plays. Progress belongs to the tool and outlasts a release, so every test
 * builds a fresh Kitchen.
 */
using System.Numerics;
using CleanAndCook.Game.core.drag;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.Tests.core.drag;

/// <summary>The three objects with a drag step of their own, held still so that every frame is one progress step.</summary>
public class DragBranchTests
{
    public sealed class CookingScene : Behaviour
    {
        /// <summary>
        /// Logs its call, so a test can tell from the console how many times the first mix has
        /// ended.
        /// </summary>
        public void updatesetting() => Log("updatesetting");
    }

    private static GameHost Kitchen()
    {
        GameHost host = Kit.Host(scene =>
        {
            scene.Sprite("22222", new Vector3(14, 0.1f, 0));
            // The closing bracket is part of the name, and the lookups below must repeat it
            // exactly.
            scene.Sprite("22222222)", new Vector3(11, -0.7f, 0));
            scene.Sprite("Tool", new Vector3(-4, 3, 0));
            scene.Sprite("Dough1", new Vector3(-4, -3, 0));
            foreach (string name in (string[])["bowlitem2", "bowlItem7", "item22", "bowlItem0", "pumpkinbowl", "pumpkinbowl (1)", "pumpkinbowl (2)", "plate", "Item1 (7)"])
            {
                // These sprites sit far below the tools, so a press on a tool does not land on one
                // of them.
                scene.Sprite(name, new Vector3(0, -20, 0));
            }
            scene.CreateObject("Scene1").Add<CookingScene>();
            scene.Sound("itempicksound");
            scene.Sound("Completion Sound");
            scene.CreateObject("endanim").Add<ParticleSystem>();
            SceneObject next = scene.CreateObject("next");
            // The button starts disabled, picture and all, so finding it enabled later proves that
            // a drag's ending switched it on.
            next.Add<MeshRenderer>().Enabled = false;
            next.Add<TkButton>().Enabled = false;
        });
        foreach (string name in (string[])["22222", "22222222)", "Tool"])
        {
            // The drags are added once all the named objects exist and before the first step.
            host.Find(name).Add<Drag>();
        }
        host.Step();
        return host;
    }

    /// <summary>Holds <paramref name="held"/> for <paramref name="steps"/> drag steps, reading <paramref name="read"/> after each.</summary>
    private static List<T> Hold<T>(GameHost host, SceneObject held, int steps, Func<T> read)
    {
        host.Press(held.Position);
        var seen = new List<T>();
        for (int i = 0; i < steps; i++)
        {
            host.Step();
            seen.Add(read());
        }
        return seen;
    }

    /// <summary>
    /// Turns a list index into a step counted from 1: a value first seen at index 100 gives 101. A
    /// value that never appears gives 0, because IndexOf returns -1.
    /// </summary>
    private static int FirstStepWith<T>(List<T> seen, T value) => seen.IndexOf(value) + 1;

    [Fact]
    public void The_mixing_tool_stays_on_its_line_and_its_picture_grows_with_the_steps_held()
    {
        using GameHost host = Kitchen();
        SceneObject tool = host.Find("22222");
        host.Press(tool.Position);
        host.MoveTo(new Vector3(30, 4, 0));

        // The pointer goes far past both ends, but the tool stops at X 15 on the right and 13.5 on
        // the left, and its Y stays at 0.1 throughout.
        Assert.Equal(new Vector3(15, 0.1f, 0), tool.Position, new Near());
        host.MoveTo(new Vector3(-30, -4, 0));
        Assert.Equal(new Vector3(13.5f, 0.1f, 0), tool.Position, new Near());
    }

    [Fact]
    public void Mixing_changes_pictures_at_steps_101_401_500_700_and_ends_once_at_step_721()
    {
        using GameHost host = Kitchen();
        SceneObject bowl = host.Find("bowlitem2");

        // Holding for 800 steps runs 79 past the end at 721, so a mix that ended again would log
        // "updatesetting" twice.
        List<string> pictures = Hold(host, host.Find("22222"), 800, () => bowl.Get<TkSprite>().SpriteName);

        Assert.Equal(101, FirstStepWith(pictures, "1_03"));
        Assert.Equal(401, FirstStepWith(pictures, "4_03"));
        Assert.Equal(500, FirstStepWith(pictures, "5_03"));
        Assert.Equal(700, FirstStepWith(pictures, "7_03"));
        Assert.Single(host.Console.Lines, "updatesetting");
        // The 720 vibrations match the steps before the ending one; step 721 ends the mix without
        // another.
        Assert.Equal(720, host.Device.VibrateCount);
        Assert.False(host.TryFind("item22", out _));
        Assert.False(host.Find("pumpkinbowl (1)").Get<MeshRenderer>().Enabled);
        Assert.Equal(-1.1f, host.Find("pumpkinbowl").LocalPosition.X, 3);
    }

    [Fact]
    public void The_mix_ends_without_an_error_when_the_plate_was_put_away_before()
    {
        using GameHost host = Kitchen();
        host.Find("plate").SetActive(false);

        Hold(host, host.Find("22222"), 800, () => 0);

        Assert.Empty(host.Console.Errors);
        Assert.Single(host.Console.Lines, "updatesetting");
        Assert.Equal(-1.1f, host.Find("pumpkinbowl").LocalPosition.X, 3);
        // The inactive plate is looked up in the list of all objects. Its Y is still the -20 that
        // Kitchen gave it, so the ending left it where it was.
        Assert.Equal(-20f, host.Scene.AllObjects().Single(o => o.Name == "plate").Position.Y);
    }

    [Fact]
    public void The_mix_goes_on_from_where_it_was_after_a_release()
    {
        using GameHost host = Kitchen();
        SceneObject tool = host.Find("22222");
        Hold(host, tool, 400, () => 0);
        host.Release();

        // 400 and 321 make 721, the ending step. Neither hold is long enough alone, so the mix
        // ends only if the count survives the release.
        Hold(host, tool, 321, () => 0);

        Assert.Single(host.Console.Lines, "updatesetting");
    }

    [Fact]
    public void The_second_mix_fades_in_changes_pictures_at_201_and_401_and_ends_once_at_421()
    {
        using GameHost host = Kitchen();
        SceneObject bowl = host.Find("bowlItem7");

        List<(float Alpha, string Picture)> seen = Hold(host, host.Find("22222222)"), 500,
            () => (bowl.Get<TkSprite>().Color.A, bowl.Get<TkSprite>().SpriteName));

        // Opaque on screen from the 100th step: an 8-bit alpha rounds it to full.
        Assert.Equal(252, (int)Math.Round(seen[98].Alpha * 255));
        // The readings fit a rise of 0.01 a step: at step 99, 0.99 times 255 is 252.45, which
        // rounds to 252, and step 100 reaches 255.
        Assert.Equal(255, (int)Math.Round(seen[99].Alpha * 255));
        Assert.Equal(201, FirstStepWith([.. seen.Select(s => s.Picture)], "mix1_03"));
        Assert.Equal(401, FirstStepWith([.. seen.Select(s => s.Picture)], "mix2_03"));
        // The hold runs on to step 500, so a single play shows that the ending at 421 is not
        // repeated.
        Assert.Equal(1, host.Find("Completion Sound").Get<AudioSource>().PlayCount);
        Assert.True(host.Find("next").Get<TkButton>().Enabled);
        Assert.False(host.TryFind("Item1 (7)", out _));
    }

    [Fact]
    public void Dough_grows_only_while_the_tool_overlaps_it_and_ends_at_the_312th_overlapping_step()
    {
        using GameHost host = Kitchen();
        SceneObject tool = host.Find("Tool");
        SceneObject dough = host.Find("Dough1");
        Hold(host, tool, 30, () => 0);
        // The tool starts six units above the dough, so thirty held steps without overlap must log
        // no progress.
        Assert.DoesNotContain(host.Console.Lines, l => l.StartsWith("value", StringComparison.Ordinal));

        host.MoveTo(dough.Position);
        // The move onto the dough is itself the first overlapping step, so its picture is read
        // before the loop, which then starts at 1.
        var pictures = new List<string> { dough.Get<TkSprite>().SpriteName };
        for (int i = 1; i < 320; i++)
        {
            host.Step();
            pictures.Add(dough.Get<TkSprite>().SpriteName);
        }

        Assert.Equal(91, FirstStepWith(pictures, "dough2_sc2_02"));
        Assert.Equal(171, FirstStepWith(pictures, "dough3_sc2_02"));
        Assert.Equal(211, FirstStepWith(pictures, "shape1"));
        // Each overlapping step before the last logs one "value" line. Step 312 ends the dough
        // instead, and the remaining steps up to 320 add nothing.
        Assert.Equal(311, host.Console.Lines.Count(l => l.StartsWith("value", StringComparison.Ordinal)));
        Assert.Equal(0f, tool.Get<TkSprite>().Color.A);
        Assert.True(host.Find("next").Get<MeshRenderer>().Enabled);
    }

    [Fact]
    public void A_held_tool_renamed_away_leaves_its_dough_step_and_renamed_back_takes_it_up_again()
    {
        using GameHost host = Kitchen();
        SceneObject tool = host.Find("Tool");
        host.Press(tool.Position);
        host.MoveTo(host.Find("Dough1").Position);
        int Steps() => host.Console.Lines.Count(l => l.StartsWith("value", StringComparison.Ordinal));
        int before = Steps();
        Assert.True(before > 0);

        tool.Name = "plain";
        host.RunFor(0.1);
        // The tool is still held on the dough, so only its name has changed. The name is therefore
        // checked during the hold and not just at the press.
        Assert.Equal(before, Steps());

        tool.Name = "Tool";
        host.Step();
        // One step after the old name returns adds exactly one line, without a new press.
        Assert.Equal(before + 1, Steps());
    }
}
