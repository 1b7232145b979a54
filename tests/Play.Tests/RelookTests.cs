/*
 * Plays small scenes built in code with a ScriptedPlayer and checks that a change to a single
 * property is acted on or counts as progress. The Host helper wraps a populate callback in a
 * one-scene build that already has a camera. Behaviours in the scene make the change while
 * PlayUntil runs the game, and in the press tests a successful press stores 1 under the preference
 * "done", which is the condition that ends the play. The host's time at that moment then tells a
 * prompt reaction from a late one.
 */
using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;
using CleanAndCook.Play.Player;

namespace CleanAndCook.Play.Tests;

/// <summary>The player looks again only when the host's view has changed: a change of one colour or one switch must count.</summary>
public class RelookTests
{
    /// <summary>A shape button that cannot be pressed until, two seconds in, one thing about it changes and nothing else.</summary>
    private static GameHost ButtonShownLate(string change) => Host(scene =>
    {
        SceneObject control = scene.CreateObject("control");
        control.Add<Done>();
        SceneObject button = scene.CreateObject("BUTTON1");
        button.Add<MeshRenderer>();
        button.Add<BoxCollider>();
        TkButton press = button.Add<TkButton>();
        press.Target = control;
        press.Operation = "done";
        TkSprite sprite = button.Add<TkSprite>();
        Reveal reveal = control.Add<Reveal>();
        if (change == "alpha")
        {
            // Zero alpha leaves the renderer, the collider and the button switched on, so the
            // later switch to white is a change of opacity alone.
            sprite.Color = new Color(1f, 1f, 1f, 0f);
            reveal.Change = () => sprite.Color = Color.White;
        }
        else
        {
            // This switches off the button component only: its object stays active and its sprite
            // keeps its colour.
            press.Enabled = false;
            reveal.Change = () => press.Enabled = true;
        }
    });

    [Theory]
    [InlineData("alpha")]
    [InlineData("enabled")]
    public void A_button_that_shows_by_its_alpha_or_its_enabled_switch_alone_is_pressed(string change)
    {
        using GameHost host = ButtonShownLate(change);
        var player = new ScriptedPlayer(host);
        var moves = new List<string>();
        player.Moved += moves.Add;

        bool done = player.PlayUntil(() => host.Preferences.GetInt("done") == 1, maxSeconds: 20);

        Assert.True(done, player.Stuck?.ToString());
        // The whole list is compared, so a press reported before the button shows, or a second one
        // after it, fails the test.
        Assert.Equal(["pressed 'BUTTON1'"], moves);
        // The change comes no earlier than 2 s. The upper bound lies far below the 20 s limit, so
        // a player that notices only after a long wait fails even though the press was made.
        Assert.InRange(host.Time, 2, 4);
    }

    [Fact]
    public void A_fade_that_is_the_only_change_on_the_screen_is_progress()
    {
        using GameHost host = Host(scene =>
        {
            SceneObject cloud = scene.CreateObject("cloud");
            cloud.Add<MeshRenderer>();
            cloud.Add<TkSprite>().Color = new Color(1f, 1f, 1f, 0f);
            cloud.Add<FadeIn>();
        });
        var player = new ScriptedPlayer(host);

        // Forty-five seconds of fading, each step of 0.05 seen: never thirty seconds without a change.
        bool done = player.PlayUntil(() => host.Time >= 44, maxSeconds: 60);

        Assert.True(done, player.Stuck?.ToString());
    }

    [Fact]
    public void A_button_uncovered_while_the_player_waits_with_nothing_to_do_is_pressed_once_it_shows()
    {
        using GameHost host = Host(scene =>
        {
            SceneObject control = scene.CreateObject("control");
            control.Add<Done>();
            SceneObject button = scene.CreateObject("menu");
            button.Add<MeshRenderer>();
            button.Add<BoxCollider>();
            TkButton press = button.Add<TkButton>();
            press.Target = control;
            press.Operation = "done";
            SceneObject cover = scene.CreateObject("cover");
            cover.Add<MeshRenderer>();
            // The camera stands at z -10, so a box centred at z -1 is nearer to it than the
            // button's box at 0 and lies in the way of a touch on the button.
            cover.Add<BoxCollider>().Center = new Vector3(0, 0, -1);
            // Found covered once the player has waited long enough to look for it, then shown well after that.
            Reveal reveal = control.Add<Reveal>();
            reveal.At = 15;
            reveal.Change = () => cover.SetActive(false);
        });
        var player = new ScriptedPlayer(host);
        var moves = new List<string>();
        player.Moved += moves.Add;

        bool done = player.PlayUntil(() => host.Preferences.GetInt("done") == 1, maxSeconds: 25);

        Assert.True(done, player.Stuck?.ToString());
        Assert.Equal(["pressed 'menu'"], moves);
        // The press must follow within a second of the cover going at 15 s, so waiting for some
        // slower, periodic look would not pass.
        Assert.InRange(host.Time, 15, 16);
    }

    [Fact]
    public void A_tool_that_starts_pulsing_with_nothing_else_changed_is_taken()
    {
        using GameHost host = Host(scene =>
        {
            // The tool has no TkButton: the press reaches DoneOnPress directly, and no sprite or
            // switch marks it as something to take.
            SceneObject tool = scene.CreateObject("tool");
            tool.Add<MeshRenderer>();
            tool.Add<BoxCollider>();
            tool.Add<DoneOnPress>();
            // A pulse alone: no switch, name or component changes with it, so only the tweens tell.
            scene.CreateObject("control").Add<Reveal>().Change = () =>
                Tween.ScaleTo(tool, x: 1.2f, y: 1.2f, time: 0.5f, loopType: LoopType.PingPong);
        });
        var player = new ScriptedPlayer(host);

        bool done = player.PlayUntil(() => host.Preferences.GetInt("done") == 1, maxSeconds: 20);

        Assert.True(done, player.Stuck?.ToString());
        Assert.InRange(host.Time, 2, 3);
    }

    /// <summary>
    /// The camera is added before populate runs, so a test adds only the objects it is about.
    /// </summary>
    private static GameHost Host(Action<Scene> populate) =>
        new(new GameBuild("relook", [new SceneSource("relook", scene =>
        {
            SceneObject camera = scene.CreateObject("Main Camera");
            camera.LocalPosition = new Vector3(0, 0, -10);
            camera.Add<Camera>();
            populate(scene);
        })]), new GameHostOptions { FailOnError = true });

    private sealed class Done : Behaviour
    {
        /// <summary>
        /// The name must stay equal to the "done" given to TkButton.Operation, since that string is
        /// what ties the button to this method.
        /// </summary>
        public void done() => Host.Preferences.SetInt("done", 1);
    }

    private sealed class DoneOnPress : Behaviour
    {
        protected override void OnPress() => Host.Preferences.SetInt("done", 1);
    }

    /// <summary>Makes its one change at <see cref="At"/> seconds, two unless set.</summary>
    private sealed class Reveal : Behaviour
    {
        public System.Action? Change { get; set; }

        public double At { get; set; } = 2;

        protected override void Update()
        {
            if (Host.Time >= At && Change is { } change)
            {
                // Cleared before the call, so the change runs once. Otherwise each later update
                // would repeat it, and the pulse, for one, would be started anew every time.
                Change = null;
                change();
            }
        }
    }

    private sealed class FadeIn : Behaviour
    {
        /// <summary>
        /// Alpha is the time over 45: 0.2 at 9 s and about 0.98 at 44 s, where the test stops. The
        /// cap of 1 is not reached by then, so the fade is still under way to the end.
        /// </summary>
        protected override void Update() =>
            Object.Get<TkSprite>().Color = new Color(1f, 1f, 1f, (float)Math.Min(1, Host.Time / 45));
    }
}
