using CleanAndCook.Game.core.drag;
using CleanAndCook.Game.Tests.cleaning.home;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Tests;
using CleanAndCook.Tests.Shared;

namespace CleanAndCook.Game.Tests.cleaning;

[Collection(AllocationMeasures.Name)]
[Trait(AllocationMeasures.Trait, AllocationMeasures.Name)]
public class CostTests
{
    [Fact]
    public void A_frame_of_the_germ_test_allocates_nothing_while_a_tool_rubs()
    {
        using GameHost host = Lobby.ToolReady();
        SceneObject tool = host.Find("tool1");
        host.Press(tool.Position);
        Lobby.TipTo(host, tool, host.Find("floorgerm1").Position);
        host.RunFor(0.5);

        long allocated = ThreadAllocations.Of(() => host.RunFor(0.5));

        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData("bathroom")]
    [InlineData("bedroom")]
    [InlineData("exampleclean")]
    [InlineData("garden")]
    public void A_frame_of_a_home_form_allocates_nothing_while_its_tool_rubs(string scene)
    {
        using HomeFormsTests.Game game = HomeFormsTests.Game.Open(scene);
        GameHost host = game.Host;
        Assert.True(game.Player.PlayUntil(() => host.Input.IsDown && Rubbed(host), 600), game.Player.Stuck?.ToString());
        host.RunFor(0.1);

        // The bathroom logs every frame a text it does not make anew; only the console's list may grow to take it.
        var allocating = new List<(int Frame, long Bytes)>();
        for (int frame = 0; frame < 15; frame++)
        {
            int lines = host.Console.Lines.Count;
            long allocated = ThreadAllocations.Of(host.Step);
            if (allocated != Baseline(host, lines, copies: false))
            {
                allocating.Add((frame, allocated));
            }
        }

        Assert.True(Rubbed(host));
        Assert.Empty(allocating);
    }

    // What a landing may allocate besides its console lines: the drag behaviour put on the next step object, and the
    // after-landing sequence with its iterator.
    private const long SequenceBytes = 128;

    [Fact]
    public void A_landing_from_press_to_the_next_object_ready_allocates_only_its_lines_the_next_drag_and_its_sequence()
    {
        // Names made from a step number are made once and kept: a first game makes them, a second one is measured.
        _ = SecondLanding();
        (long allocated, long lines) = SecondLanding();

        Assert.True(lines > 0);
        Assert.InRange(allocated, lines, lines + DragBytes() + SequenceBytes);
    }

    private static (long Allocated, long Lines) SecondLanding()
    {
        using GameHost host = TestGame.Open("hotellobby");
        host.Step();
        Lobby.Land(host, 1);
        host.RunFor(1);
        SceneObject litter = host.Find("litter2");

        (long allocated, long lines) = Measure(host, () =>
        {
            host.Press(litter.Position);
            host.MoveTo(host.Find("bowl2").Position);
            host.Release();
            host.RunFor(0.5);
        });

        Assert.False(litter.ActiveSelf);
        Assert.True(host.Find("litter3").Has<Drag>());
        return (allocated, lines);
    }

    [Fact]
    public void A_burst_allocates_only_its_console_lines()
    {
        using GameHost host = Lobby.ToolReady();
        SceneObject tool = host.Find("tool1");
        // The first burst makes the host's lists of what leaves at the end of a frame; the second is measured.
        SceneObject first = host.Find("floorgerm1");
        host.Press(tool.Position);
        Lobby.TipTo(host, tool, first.Position);
        Assert.True(host.RunUntil(() => first.IsDestroyed, 5));
        host.Step();
        SceneObject germ = host.Find("floorgerm2");
        Lobby.TipTo(host, tool, germ.Position);
        Assert.True(host.RunUntil(() => germ.Get<TkSprite>().Color.A < 0.3f, 5));

        (long allocated, long lines) = Measure(host, () =>
        {
            for (int frame = 0; frame < 300 && !germ.IsDestroyed; frame++)
            {
                host.Step();
            }
            host.Step();
        });

        Assert.True(germ.IsDestroyed);
        Assert.True(lines > 0);
        Assert.Equal(lines, allocated);
    }

    /// <summary>
    /// Bytes allocated by <paramref name="frames"/>, and what the console lines they wrote take, measured as the same
    /// lines made afresh and added to a list grown as the console's.
    /// </summary>
    private static (long Allocated, long Lines) Measure(GameHost host, Action frames)
    {
        int first = host.Console.Lines.Count;
        long allocated = ThreadAllocations.Of(frames);
        return (allocated, Baseline(host, first, copies: true));
    }

    /// <summary>
    /// What the console's lines from <paramref name="first"/> on take when added to a list that held as many as the
    /// console's before them, filled one line at a time as the console's is; with <paramref name="copies"/>, the lines'
    /// texts made afresh as well.
    /// </summary>
    private static long Baseline(GameHost host, int first, bool copies)
    {
        string[] lines = [.. host.Console.Lines.Skip(first)];
        s_lines = [];
        for (int i = 0; i < first; i++)
        {
            s_lines.Add("");
        }
        return ThreadAllocations.Of(() =>
        {
            foreach (string line in lines)
            {
                s_lines.Add(copies ? new string(line.AsSpan()) : line);
            }
        });
    }

    private static List<string> s_lines = [];

    // Kept where the compiler cannot see it unused: a drag made only to be dropped may live on the stack in optimised
    // code, and then it would weigh nothing.
    private static Drag? s_measured;

    private static long DragBytes()
    {
        s_measured = new Drag();
        return ThreadAllocations.Of(() => s_measured = new Drag());
    }

    /// <summary>True while a germ is half faded: a tool is on it.</summary>
    private static bool Rubbed(GameHost host) =>
        host.Scene.AllObjects().Any(g => g.Path.StartsWith("SCENE GERMS/", StringComparison.Ordinal) && !g.IsDestroyed && g.ActiveInHierarchy && g.TryGet(out TkSprite? sprite) &&
            sprite.Color.A is > 0.4f and < 0.9f);
}
