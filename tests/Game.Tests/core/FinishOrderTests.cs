using CleanAndCook.Platform;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Player;

namespace CleanAndCook.Game.Tests.core;

/// <summary>Where in a scene's finish its completion flag is stored: a cleaning scene's first, the shower and toilet's once the finish shows.</summary>
public class FinishOrderTests
{
    /// <summary>A store that notes, as each key is written, whether the finish shows by then.</summary>
    private sealed class Noting : IPreferenceStore
    {
        private readonly Dictionary<string, int> _values = [];

        public Func<bool> Shown { get; set; } = () => false;

        public Dictionary<string, bool> ShownAt { get; } = [];

        public int GetInt(string key) => _values.GetValueOrDefault(key);

        public void SetInt(string key, int value)
        {
            _values[key] = value;
            ShownAt[key] = Shown();
        }

        public bool HasKey(string key) => _values.ContainsKey(key);

        public void Save() { }
    }

    [Theory]
    [InlineData("hotellobby", "lobby", false)]
    [InlineData("makingscene1", "bathroom", true)]
    public void The_flag_is_stored_before_the_next_button_and_the_thank_you_show_or_after_as_the_scene_has_it(string scene, string key, bool shownAtFlag)
    {
        var store = new Noting();
        using GameHost host = TestGame.Open(scene, store);
        store.Shown = () => host.Find("next").Get<TkButton>().Enabled && host.Find("thankyou").Get<MeshRenderer>().Enabled;
        var player = new ScriptedPlayer(host, SceneMoves.ForGame());

        Assert.True(player.PlayUntil(() => store.ShownAt.ContainsKey(key), 900), player.Stuck?.ToString());

        Assert.Equal(shownAtFlag, store.ShownAt[key]);
        Assert.True(store.Shown());
    }
}
