using CleanAndCook.Game.cleaning;
using CleanAndCook.Game.core;
using CleanAndCook.Game.Tests.making;

namespace CleanAndCook.Game.Tests.core;

/// <summary>The two patterns share one kind of opening; each refuses, at once and by name, one it does not play.</summary>
public class OpeningTests
{
    private sealed class LaterCleaning() : CleaningScene(hotellobby.Settings with { completionKey = "fixture", opening = Opening.later });

    [Fact]
    public void A_pattern_given_an_opening_it_does_not_play_names_its_scene_and_the_opening()
    {
        var cleaning = Assert.Throws<ArgumentException>(() => new LaterCleaning());
        var making = Assert.Throws<ArgumentException>(() => new ValuesOnly(MakingFixture.Plain with { opening = Opening.firstButton }));

        Assert.StartsWith("Cleaning row 'fixture' opens with 'later', which the cleaning pattern does not play.", cleaning.Message);
        Assert.StartsWith("Making scene 'ValuesOnly' opens with 'firstButton', which the making pattern does not play.", making.Message);
    }
}
