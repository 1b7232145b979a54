/*
 * Opens each listed cleaning scene by itself and lets the scripted player play it to its end. A
 * scene counts as finished when it saves 1 under its completion key, and it must then also show
 * the next button.
 */
using CleanAndCook.Platform;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Player;

namespace CleanAndCook.Game.Tests.cleaning;

public class PlayAloneTests
{
    [Theory]
    [InlineData("hotellobby", "lobby")]
    [InlineData("hotelbedroom", "bedroom")]
    [InlineData("hotelelevator", "elevator")]
    [InlineData("hotelrecption", "reception")]
    [InlineData("hotelswimming", "swimming")]
    [InlineData("gardenscene", "garden")]
    [InlineData("doorscene", "door")]
    [InlineData("lounge", "fruit")]
    [InlineData("droom", "drroom")]
    [InlineData("classroom", "class")]
    [InlineData("staffroom", "staff")]
    [InlineData("cafeteria", "cafe")]
    [InlineData("playground", "play")]
    [InlineData("parkinglot", "parking")]
    [InlineData("pharmacy", "pharmacy")]
    [InlineData("reception", "reception")]
    [InlineData("operationth", "toilet")]
    [InlineData("marketshelve", "market")]
    [InlineData("cashcounter", "cash")]
    [InlineData("boutique", "boutique")]
    [InlineData("bathroom", "bathroom")]
    [InlineData("bedroom", "bedroom")]
    [InlineData("exampleclean", "kitchen")]
    [InlineData("garden", "garden")]
    public void The_scripted_player_cleans_each_scene_alone(string scene, string key)
    {
        // Some scenes share a key, such as hotelrecption and reception, so each case gets its own
        // empty store.
        var preferences = new MemoryPreferenceStore();
        using GameHost host = TestGame.Open(scene, preferences);
        var player = new ScriptedPlayer(host, SceneMoves.ForGame());

        // A missing key reads as 0, so the goal holds only once the scene has written 1; 900
        // limits a run that gets nowhere.
        bool done = player.PlayUntil(() => preferences.Saved.GetValueOrDefault(key) == 1, 900);

        // On failure the message tells where the player got stuck.
        Assert.True(done, player.Stuck?.ToString());
        Assert.True(host.Find("next").Get<MeshRenderer>().Enabled);
    }
}
