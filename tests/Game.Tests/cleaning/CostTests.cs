using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;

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
}
