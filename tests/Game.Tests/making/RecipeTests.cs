/*
 * Plays the recipe viewers in a small host whose pages are bare objects, beside two counter labels
 * and the viewer component under test. Messages sent to the recipe object take the place of button
 * presses. The tests then read back which page is active, what the labels say, which advertisement
 * calls were recorded and which scene is pending.
 */
using CleanAndCook.Game.making;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Game.Tests.making;

public class RecipeTests
{
    /// <summary>A viewer of <paramref name="pages"/> pages in the first of three scenes.</summary>
    private static GameHost Viewer<T>(int pages) where T : RecipeViewer, new()
    {
        GameHost host = Kit.Host(new MemoryPreferenceStore(), ("viewer", scene =>
        {
            SceneObject[] objs = [.. Enumerable.Range(1, pages).Select(i => scene.CreateObject("page" + i))];
            scene.CreateObject("imagenumber").Add<TextLabel>();
            scene.CreateObject("totalcount").Add<TextLabel>();
            scene.CreateObject("recipe").Add<T>().objs = objs;
        }
        ), ("menu", _ => { }
        ), ("making", _ => { }
        ));
        host.Step();
        return host;
    }

    private static string Label(GameHost host, string name) => host.Find(name).Get<TextLabel>().Text;

    [Theory]
    [InlineData(5, "", 0)]
    [InlineData(5, "up", 1)]
    [InlineData(5, "down", 4)]
    [InlineData(5, "up up up up", 4)]
    [InlineData(5, "up up up up up", 0)]
    [InlineData(5, "down down up", 4)]
    [InlineData(1, "up", 0)]
    [InlineData(1, "down", 0)]
    [InlineData(1, "up down down", 0)]
    public void Paging_wraps_around_and_the_counter_reads_the_page_shown(int pages, string presses, int shown)
    {
        using GameHost host = Viewer<scene2recipe>(pages);
        SceneObject recipe = host.Find("recipe");

        // Presses apply one by one from page 0, and down from the first page lands on the last:
        // with 5 pages "down down up" goes 4, 3, 4. An empty string sends no message, since empty
        // entries are dropped, and so checks the opening state.
        foreach (string press in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            recipe.SendMessage(press);
        }

        SceneObject[] objs = recipe.Get<scene2recipe>().objs;
        // Comparing the whole row of flags proves that the expected page is active and the others
        // are not. The label counts from 1, so index 4 reads "5".
        Assert.Equal(Enumerable.Range(0, pages).Select(i => i == shown), objs.Select(p => p.ActiveSelf));
        Assert.Equal((shown + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Label(host, "imagenumber"));
        Assert.Equal("/ " + pages, Label(host, "totalcount"));
    }

    [Fact]
    public void Each_viewer_asks_for_its_own_advertisement_once_when_it_opens()
    {
        using GameHost second = Viewer<scene2recipe>(2);
        using GameHost third = Viewer<scene3recipe>(2);

        Assert.Equal(["interstitial load inter-1"], second.Ads.Calls);
        Assert.Equal(["second network show interstitial"], third.Ads.Calls);
    }

    [Theory]
    [InlineData("previous", 0)]
    [InlineData("next", 2)]
    public void Previous_and_next_open_their_scenes_from_any_page(string button, int scene)
    {
        using GameHost host = Viewer<scene3recipe>(5);
        SceneObject recipe = host.Find("recipe");
        recipe.SendMessage("down");

        // The viewer has already left its first page, and the argument 7 matches neither expected
        // scene, so the target follows from the button alone.
        recipe.SendMessage(button, 7);

        Assert.Equal(scene, host.PendingScene);
    }
}
