/*
 * Checks the order in which SceneMoves gives out a scene's rules, by comparing the delegates
 * themselves. One table is asked, added to and asked again, so an answer kept from an earlier For
 * must not hide a later addition.
 */
using CleanAndCook.Play.Moves;

namespace CleanAndCook.Play.Tests;

/// <summary>A scene's rules are asked in the order added, then those of every scene, whenever they were added.</summary>
public class SceneMovesTests
{
    /// <summary>
    /// Each call captures its own seconds, so the four moves are unequal delegates and a wrong
    /// order shows.
    /// </summary>
    private static SceneMove Waits(double seconds) => _ => PlayerAction.Wait(seconds);

    [Fact]
    public void A_rule_added_after_the_rules_were_asked_for_is_asked_too()
    {
        SceneMove own = Waits(1), later = Waits(2), everywhere = Waits(3), everywhereLater = Waits(4);
        SceneMoves moves = new SceneMoves().Add("kitchen", own).AddEverywhere(everywhere);
        Assert.Equal([own, everywhere], moves.For("kitchen"));
        Assert.Equal([everywhere], moves.For("hall"));

        moves.AddEverywhere(everywhereLater);
        Assert.Equal([own, everywhere, everywhereLater], moves.For("kitchen"));
        Assert.Equal([everywhere, everywhereLater], moves.For("hall"));

        moves.Add("kitchen", later);
        Assert.Equal([own, later, everywhere, everywhereLater], moves.For("kitchen"));
    }
}
