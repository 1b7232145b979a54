/*
 * Builds an in-memory game around a small scene and the behaviours that run it, so that it can be
 * played without the game's own content files. Content joins the scene texts and settings, and
 * Open hosts the fixture scene as a build of one. In play the button calls pressed, which readies
 * the cup; Update then waits for the cup to meet the bowl, readies the tool and hands later
 * updates to Rub, which fades the germs and writes the result. The order is kept in _step, and
 * FingerDrag, added to the cup and then the tool, turns pointer input into movement.
 */
using System.Numerics;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// A three-step scene for the player: press shape button 1; carry the cup into the bowl as the pointer shows; rub the
/// two germs of group "now" away with the tool's tip, while a germ of group "later", nearer the tip, never fades.
/// While the tool is held, markers hang over the germs of "now" (unless the scene lists none). The finish writes
/// "fixture" = 1.
/// </summary>
public static class FixtureScene
{
    /// <summary>
    /// The cup and the tool start with their boxes disabled, and Ready enables each when its turn
    /// comes. The tip rests at (-4, -2.5), about 3.4 from germ9 of "later" and about 5 from germ1
    /// of "now".
    /// </summary>
    public const string Scene = """
        {
          "objects": [
            {"name": "control", "behaviours": [
              {"class": "ThreeSteps", "Cup": "cup", "Bowl": "bowl", "Tool": "tool", "Pointer": "Pointer",
               "Group": "SCENE GERMS/now", "Markers": ["germPoint1", "germPoint2"], "FadeStep": 0.009}]},
            {"name": "BUTTON1", "position": [0, 3, 0], "mesh": {}, "box": {},
             "button": {"target": "control", "operation": "pressed", "itemno": 1}},
            {"name": "cup", "position": [-5, 1, 0], "mesh": {}, "box": {"size": [1, 1, 1], "enabled": false}},
            {"name": "bowl", "position": [5, 2, 0], "mesh": {}, "box": {"size": [1.5, 1, 1]}},
            {"name": "tool", "position": [-5, -3, 0], "mesh": {}, "box": {"size": [1.5, 0.8, 1], "enabled": false},
             "children": [{"name": "tip", "position": [1, 0.5, 0], "box": {"size": [0.2, 0.2, 1]}}]},
            {"name": "SCENE GERMS", "children": [
              {"name": "now", "children": [
                {"repeat": 2, "from": 1, "name": "germ{i}", "position": [1, -2, 0], "step": [2, 1, 0],
                 "tksprite": {"collection": "germs", "sprite": "germ"}, "box": {"size": [0.5, 0.5, 1]}}]},
              {"name": "later", "children": [
                {"name": "germ9", "position": [-1, -1, 0], "tksprite": {"collection": "germs", "sprite": "germ"},
                 "box": {"size": [0.5, 0.5, 1]}}]}
            ]},
            {"repeat": 2, "from": 1, "name": "germPoint{i}", "position": [0, -4.5, 0], "mesh": {"enabled": false}},
            {"name": "Pointer", "sprite": {"enabled": false}}
          ]
        }
        """;

    /// <summary>A second scene: shape button 1, which writes "fixture" = 1.</summary>
    public const string FlagScene = """
        {"objects": [
          {"name": "control", "behaviours": [{"class": "Flagger"}]},
          {"name": "BUTTON1", "mesh": {}, "box": {}, "button": {"target": "control", "operation": "done"}}
        ]}
        """;

    /// <summary>The content of <paramref name="scene"/> as "fixture", with <see cref="FlagScene"/> as "flag"; <paramref name="behaviours"/> join the fixture's own.</summary>
    public static GameContent Content(string scene = Scene, IEnumerable<Type>? behaviours = null) => GameContent.FromFiles(new Dictionary<string, string>
    {
        ["scenes/flag.json"] = FlagScene,
        ["settings.json"] = """
            {"adApplicationId": "a", "bannerUnitId": "b", "interstitialUnitId": "i", "rewardedUnitId": "r",
             "privacyPolicyUrl": "https://example.org/privacy", "ratingUrl": "https://example.org/rate"}
            """,
        ["collections.json"] = """{"germs": ["germ"]}""",
        ["scenes/fixture.json"] = scene,
    }, [typeof(ThreeSteps), typeof(FingerDrag), typeof(Flagger), .. behaviours ?? []]);

    /// <summary>
    /// Hosts the scene with failOnError set; a test passes its own store when it needs to read or
    /// prepare the preferences.
    /// </summary>
    public static GameHost Open(string scene = Scene, IPreferenceStore? preferences = null)
    {
        GameContent content = Content(scene);
        return new GameHost(content.OneSceneBuild("fixture"), content.HostOptions(preferences, failOnError: true));
    }

    /// <summary>Carries its object at the offset it was taken at, pausing its tweens, and puts it back when let go.</summary>
    public sealed class FingerDrag : Behaviour
    {
        private Vector3 _start;
        /// <summary>
        /// From the pointer to the object, taken at the press, so the object doesn't jump to the
        /// pointer when the drag begins.
        /// </summary>
        private Vector3 _offset;

        protected override void OnPress()
        {
            _start = Object.Position;
            _offset = Object.Position - Host.Input.WorldPosition();
            Tween.Pause(Object);
        }

        protected override void OnDrag() => Object.Position = Host.Input.WorldPosition() + _offset;

        protected override void OnRelease()
        {
            // Back to where the press found it, which during a slide is a point on the way; the
            // tweens resume from there.
            Object.Position = _start;
            Tween.Resume(Object);
        }
    }

    /// <summary>Writes "fixture" = 1 when told "done".</summary>
    public sealed class Flagger : Behaviour
    {
        /// <summary>
        /// The name must match the button's "operation" in the scene text.
        /// </summary>
        public void done() => Host.Preferences.SetInt("fixture", 1);
    }

    /// <summary>
    /// The scene's controller, a small cleaning road; with <see cref="NextScene"/> set, a landing opens that scene at
    /// once; with <see cref="Slide"/>, the cup slides in that far along x, in a second, to where the pointer starts.
    /// </summary>
    public sealed class ThreeSteps : Behaviour
    {
        /// <summary>
        /// These public fields are filled from the scene text's entries of the same names, so
        /// renaming one means changing the text too.
        /// </summary>
        public SceneObject? Cup;
        public SceneObject? Bowl;
        public SceneObject? Tool;
        public SceneObject? Pointer;
        public SceneObject? Group;
        public List<SceneObject> Markers = [];
        /// <summary>
        /// Alpha lost per update of contact, not per second: from 1, a step of 0.009 takes about
        /// 110 updates to reach the limit in Rub.
        /// </summary>
        public float FadeStep;
        /// <summary>
        /// An index into the build's scenes; 0 is a valid one, so -1 stands for none.
        /// </summary>
        public int NextScene = -1;
        public float Slide;

        /// <summary>
        /// 0 waits for the button, 1 for the cup to land, 2 for the germs to go, and 3 is finished.
        /// </summary>
        private int _step;

        /// <summary>
        /// The button's "itemno" arrives as the number, so 1 finds BUTTON1, which is then disabled
        /// and hidden.
        /// </summary>
        public void pressed(int number)
        {
            SceneObject button = Find("BUTTON" + number);
            button.Get<TkButton>().Enabled = false;
            button.Get<MeshRenderer>().Enabled = false;
            Ready(Cup!);
            Pointer!.Get<SpriteRenderer>().Enabled = true;
            // Read before any slide shifts the cup, so the pointer starts beside the cup's resting
            // place: (-5.2, 0.7) for a cup at (-5, 1).
            Pointer.Position = new Vector3(Cup!.Position.X - 0.2f, Cup.Position.Y - 0.3f, 10);
            Tween.MoveTo(Pointer, Tween.Args("x", Bowl!.Position.X, "y", Bowl.Position.Y, "easeType", "linear",
                "time", 1.2f, "delay", 0.4f, "loopType", "loop"));
            if (Slide != 0)
            {
                Vector3 to = Cup.Position;
                // With a Slide of 3, a cup resting at -5 starts at -8 and moves back to -5.
                Cup.Position = to - new Vector3(Slide, 0, 0);
                Tween.MoveTo(Cup, Tween.Args("x", to.X, "time", 1f, "easeType", "linear"));
            }
            _step = 1;
        }

        protected override void Update()
        {
            // Landing needs only an overlap, not a release. The step is tested first, so the cup's
            // collider, destroyed below, isn't asked for again.
            if (_step == 1 && Cup!.Get<BoxCollider>().Overlaps(Bowl!.Get<BoxCollider>()))
            {
                Pointer!.Get<SpriteRenderer>().Enabled = false;
                Tween.Stop(Cup);
                // Removed while the cup may still be held, so that letting go doesn't put it back
                // at its start.
                Cup.Destroy<FingerDrag>();
                Destroy(Cup.Get<BoxCollider>());
                Cup.SetActive(false);
                if (NextScene >= 0)
                {
                    // Nothing returns here, so the tool is still readied and the step still moves
                    // on after this call.
                    LoadScene(NextScene);
                }
                Ready(Tool!);
                // Pairs germs and markers by index and stops at the shorter list; each marker
                // becomes its germ's first child, where Rub looks for it.
                for (int i = 0; i < Group!.ChildCount && i < Markers.Count; i++)
                {
                    Markers[i].SetParent(Group.Child(i));
                    Markers[i].LocalPosition = new Vector3(0, 0.6f, 0);
                }
                _step = 2;
            }
            else if (_step == 2)
            {
                Rub();
            }
        }

        private void Rub()
        {
            // Decides only whether the markers show; the fading below depends on the tip's overlap
            // alone.
            bool held = Host.Input.PressedObject == Tool;
            BoxCollider tip = Tool!.Child(0).Get<BoxCollider>();
            int left = 0;
            // Germs already destroyed are left out, so they are neither faded again nor counted as
            // left.
            foreach (SceneObject germ in Group!.Children.Where(g => !g.IsDestroyed))
            {
                if (germ.ChildCount > 0)
                {
                    germ.Child(0).Get<MeshRenderer>().Enabled = held;
                }
                TkSprite sprite = germ.Get<TkSprite>();
                if (tip.Overlaps(germ.Get<BoxCollider>()))
                {
                    sprite.Color = sprite.Color.WithAlpha(sprite.Color.A - FadeStep);
                }
                // Tested in the same update as the fade: 0.013 less 0.009 gives 0.004, and the
                // germ goes.
                if (sprite.Color.A <= 0.01f)
                {
                    if (germ.ChildCount > 0)
                    {
                        germ.Child(0).Get<MeshRenderer>().Enabled = false;
                        // Detached first, so the marker is no longer a child of the germ being
                        // destroyed.
                        germ.Child(0).SetParent(null);
                    }
                    Destroy(germ);
                    continue;
                }
                left++;
            }
            // Also true at once for a group without germs. Moving to step 3 keeps the result from
            // being written again.
            if (left == 0)
            {
                Tool.SetActive(false);
                Host.Preferences.SetInt("fixture", 1);
                Host.Preferences.Save();
                _step = 3;
            }
        }

        private static void Ready(SceneObject obj)
        {
            obj.Get<BoxCollider>().Enabled = true;
            obj.Add<FingerDrag>();
            Tween.ScaleTo(obj, Tween.Args("x", 1.1f, "y", 1.1f, "time", 0.4f, "easeType", "linear", "loopType", "pingPong"));
        }
    }
}
