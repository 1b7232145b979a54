using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.Tests.cleaning;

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

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFor(0.5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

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

        // The bathroom logs every frame; only the console's list may grow, when its count passes a power of two.
        var allocating = new List<(int Frame, long Bytes)>();
        for (int frame = 0; frame < 15; frame++)
        {
            int lines = host.Console.Lines.Count;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated != 0 && !PassesPowerOfTwo(lines, host.Console.Lines.Count))
            {
                allocating.Add((frame, allocated));
            }
        }

        Assert.True(Rubbed(host));
        Assert.Empty(allocating);
    }

    private static bool PassesPowerOfTwo(int from, int to) => Enumerable.Range(2, 28).Any(k => from <= 1 << k && 1 << k < to);

    /// <summary>True while a germ is half faded: a tool is on it.</summary>
    private static bool Rubbed(GameHost host) =>
        host.Scene.AllObjects().Any(g => g.Path.StartsWith("SCENE GERMS/", StringComparison.Ordinal) && !g.IsDestroyed && g.ActiveInHierarchy && g.TryGet(out TkSprite? sprite) &&
            sprite.Color.A is > 0.4f and < 0.9f);
}
