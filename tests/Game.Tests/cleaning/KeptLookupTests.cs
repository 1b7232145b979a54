using CleanAndCook.Game.Tests.making;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.Tests.cleaning;

/// <summary>The germ test and the pouring test keep what they look up between frames; a change to what a lookup would find is followed at once.</summary>
public class KeptLookupTests
{
    public static TheoryData<string> GroupChanges => ["renamed", "switched off", "destroyed"];

    /// <summary>While a tool rubs, the group's name comes to stand for the desk group: the desk germ under the tip fades.</summary>
    [Theory]
    [MemberData(nameof(GroupChanges))]
    public void The_germ_test_reads_the_group_its_name_finds_now(string change)
    {
        using GameHost host = Lobby.ToolReady();
        SceneObject tool = host.Find("tool1");
        SceneObject floor = host.Find("lobbygerms1");
        SceneObject desk = host.Find("lobbygerms2");
        TkSprite deskGerm = host.Find("deskgerm1").Get<TkSprite>();
        host.Press(tool.Position);
        Lobby.TipTo(host, tool, host.Find("deskgerm1").Position);
        host.RunFor(0.2);
        Assert.Equal(1f, deskGerm.Color.A);

        desk.Name = "lobbygerms1";
        switch (change)
        {
            case "renamed":
                floor.Name = "floor";
                break;
            case "switched off":
                floor.SetActive(false);
                break;
            default:
                host.Destroy(floor);
                break;
        }
        host.RunFor(0.2);

        Assert.True(deskGerm.Color.A < 1f);
    }

    [Fact]
    public void The_pouring_test_follows_a_drop_target_renamed_while_the_object_is_held()
    {
        using GameHost host = TestGame.Open("hotellobby");
        host.Step();
        SceneObject litter = host.Find("litter1");
        SceneObject other = host.Find("bowl3");
        host.Press(litter.Position);
        host.MoveTo(other.Position);
        Assert.True(litter.ActiveSelf);
        Assert.DoesNotContain("before count0", host.Console.Lines);

        host.Find("bowl1").Name = "old bowl";
        other.Name = "bowl1";
        host.Step();
        host.Step();

        Assert.Contains("before count0", host.Console.Lines);
    }

    /// <summary>The shower and toilet runs the same germ test: while its first brush rubs, the group's name comes to stand for the water group.</summary>
    [Fact]
    public void The_shower_germ_test_reads_the_group_its_name_finds_now()
    {
        using GameHost host = TestGame.Open("makingscene1");
        SceneObject brush = MakingContent.FirstToolReady(host);
        SceneObject spill = host.Find("spill1");
        TkSprite spillSprite = spill.Get<TkSprite>();
        host.Press(brush.Position);
        host.MoveTo(host.Input.WorldPosition() + (spill.Position - brush.Child(0).Position));
        host.RunFor(0.2);
        Assert.Equal(1f, spillSprite.Color.A);

        host.Find("Matgerms").Name = "mats";
        host.Find("Watergerms").Name = "Matgerms";
        host.RunFor(0.2);

        Assert.True(spillSprite.Color.A < 1f);
    }
}
