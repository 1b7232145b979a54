/*
 * Drives the belt line as a sequence that is entered again through a tween. startAnimm runs the
 * belt, renews the bottle and opens btn1; button1Switch pours, and the end of its level tween
 * calls startAnimm by name for the next bottle. numberInc counts these entries, and the entry that
 * makes it 4 ends the line instead of bringing a bottle. The pour started by a press is stopped by
 * the entry that follows it.
 */
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.effects;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.making;

/// <summary>The conveyor filling line: a belt brings each bottle under the filler, the pour button fills it, and the belt brings the next.</summary>
public sealed class bottleFillingg : BottleLine
{
    // What this scene's own lookups need, declared beside them.
    private static readonly NeededObject Button1 = NeedTable<bottleFillingg>.Always("btn1", "the pour button, whose picture shows whether it pours").Shaped(ObjectShape.Showing(Pours, Stopped)).ActiveAsItOpens();
    private const string Pours = "1_03";
    private const string Stopped = "3_03";
    private static readonly NeededObject Bottle = NeedTable<bottleFillingg>.Always("bg (6)", "the bottle the belt brings").Shaped(ObjectShape.Playing("default", "bottleani")).ActiveAsItOpens();
    private static readonly NeededObject Level = NeedTable<bottleFillingg>.Always("GameObject (1)", "the bottle's level").ActiveAsItOpens();
    private static readonly NeededObject Conveyor = NeedTable<bottleFillingg>.Always("bg (1)", "the belt").Having(typeof(Animator)).ActiveAsItOpens();
    private static readonly NeededObject Wheels = NeedTable<bottleFillingg>.Numbered("\"wheel1\", \"wheel2\"", "always: the belt's wheels", n => Names.Of("wheel", n), static (_, _) => [1, 2]).Having(typeof(rotateSomething)).ActiveAsItOpens();
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<bottleFillingg>.Rows;

    public static readonly MakingValues Settings = LineValues(back: 4, next: 6,
        [new PointerRow(1, 3.8f, 1.51f, 3.8f, 1.12f)]);

    public SceneObject? particlePour;

    public bottleFillingg() : base(Settings) { }

    /// <summary>What the scene looks up by name and when; the table in content/README.md is this list.</summary>
    public static new IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IEnumerable<NeededObject> OwnNeededObjects => base.OwnNeededObjects.Concat(Declared);

    private protected override IReadOnlyList<string> MachineButtonNames => ["btn1"];

    protected override void StartSteps() => StartSequence(startAnimm());

    /// <summary>
    /// The ! checks nothing at run time: particlePour must be set before startAnimm first needs it,
    /// one second after its first entry.
    /// </summary>
    private ParticleSystem Pour => particlePour!.Get<ParticleSystem>();

    private IEnumerable<Wait> startAnimm()
    {
        numberInc += 1;
        // Counted from 0, entries 1 to 3 each lead to a pour, and entry 4 comes from the third
        // pour's tween.
        if (numberInc == 4)
        {
            playParticle();
            Pour.Stop();
            ShowNext();
            PointerFlag(false);
            yield break;
        }
        yield return Wait.Seconds(1f);
        Belt(true);
        Find(Button1).Get<TkSprite>().SetSprite(Pours);
        Find(Bottle).Get<Animator>().Play("default");
        // Until here the last press's pour has run on: 3 seconds of delay, 0.1 of tween and the 1
        // second wait above, about 4.1 in all.
        Pour.Stop();
        yield return Wait.Seconds(0.3f);
        Animator bottle = Find(Bottle).Get<Animator>();
        bottle.Play("bottleani");
        bottle.Enabled = true;
        // Empties the level almost at once, so that the next pour's tween has the way from 0 to 1
        // to grow through.
        Tween.ScaleTo(Find(Level), y: 0f, time: 0.001f, easeType: EaseType.Linear);
        // With the 0.3 seconds above, the belt runs for 4 seconds, and the button opens 5 seconds
        // after the entry.
        yield return Wait.Seconds(3.7f);
        Belt(false);
        showPointer(1);
        buttonenable("btn1");
    }

    public void button1Switch(int i)
    {
        PointerFlag(false);
        Find(Button1).Get<TkSprite>().SetSprite(Stopped);
        Pour.Play();
        // The level keeps still for 3 seconds of pouring and then fills within 0.1; only its end
        // brings the next bottle.
        Tween.ScaleTo(Find(Level), y: 1f, delay: 3f, time: 0.1f, easeType: EaseType.Linear,
            onComplete: nameof(startAnimm), oncompletetarget: Object);
        buttondisable("btn1");
    }

    /// <summary>
    /// Switches the belt's animation and both wheels as one, so they cannot run apart; 1 and 2 are
    /// the numbers the Wheels row declares.
    /// </summary>
    private void Belt(bool running)
    {
        Find(Conveyor).Get<Animator>().Enabled = running;
        Find(Wheels, 1).Get<rotateSomething>().Enabled = running;
        Find(Wheels, 2).Get<rotateSomething>().Enabled = running;
    }
}
