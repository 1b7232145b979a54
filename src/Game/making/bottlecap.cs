/*
 * Caps three bottles, one for each run of startAnimm, while the belt moves on its own loop. A
 * press handler closes the button and starts a tween, whose end calls startAnimm by name. That
 * sequence swaps the bottle for the arm's child, plays the handle, puts everything back and shows
 * one more capped bottle. numberInc is both the count of finished bottles and the number of the
 * capped bottle to show.
 */
using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;
using CleanAndCook.Platform.Toolkit;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.making;

/// <summary>The capping line: a belt runs without end; each press brings a bottle under the capping arm, which caps it.</summary>
public sealed class bottlecap : BottleLine
{
    // What this scene's own lookups need, declared beside them.
    private static readonly NeededObject Belt = NeedTable<bottlecap>.Always("bg (11)", "the belt, which runs without end").ActiveAsItOpens();
    private static readonly NeededObject Button1 = NeedTable<bottlecap>.Always("btn1", "the capping button").Shaped(ObjectShape.Showing(Pressed) with { Components = [typeof(TkButton), typeof(TkSprite)] }).ActiveAsItOpens();
    private const string Pressed = "3_03";
    private static readonly NeededObject Bottle = NeedTable<bottlecap>.Always("bg (6)", "the bottle the press brings under the arm").Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Arm = NeedTable<bottlecap>.Always("armdown", "the capping arm, whose first child is the cap").Shaped(new ObjectShape { Children = 1 }).ActiveAsItOpens();
    private static readonly NeededObject Handle = NeedTable<bottlecap>.Always("bg (5)", "the arm's handle").Shaped(ObjectShape.Playing("handleAni", "default")).ActiveAsItOpens();
    /// <summary>
    /// These numbers go with the limit of 3 in startAnimm: a longer line needs more entries here as
    /// well, since numberInc is looked up in this row.
    /// </summary>
    private static readonly NeededObject Capped = NeedTable<bottlecap>.Numbered("\"bottle\" + n", "for n from 1 to 3: the capped bottles",
        n => Names.Of("bottle", n), static (_, _) => [1, 2, 3]).Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Filling = NeedTable<bottlecap>.Always("filling", "what the button's press fills").ActiveAsItOpens();
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<bottlecap>.Rows;

    public static readonly MakingValues Settings = LineValues(back: 4, next: 6,
        [new PointerRow(1, -1.05f, -1.75f, -1.05f, -1.49f)]);

    public bottlecap() : base(Settings) { }

    /// <summary>What the scene looks up by name and when; the table in content/README.md is this list.</summary>
    public static new IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IEnumerable<NeededObject> OwnNeededObjects => base.OwnNeededObjects.Concat(Declared);

    private protected override IReadOnlyList<string> MachineButtonNames => ["btn1"];

    protected override void StartSteps()
    {
        // The loop has no end, so nothing waits on this tween, and no step here stops it.
        Tween.MoveTo(Find(Belt), x: -10.59f, time: 1.2f, easeType: EaseType.Linear, loopType: LoopType.Loop, islocal: true);
        showPointer(1);
    }

    public void buttonGreen(int i)
    {
        PointerFlag(false);
        Find(Button1).Get<TkButton>().Enabled = false;
        // The bottle arrives 3.5 seconds after the press, and startAnimm takes 6.5 more, so the
        // button opens again after 10 seconds.
        Tween.MoveTo(Find(Bottle), x: -2.33f, delay: 0.5f, time: 3f, islocal: true,
            onComplete: nameof(startAnimm), oncompletetarget: Object);
    }

    private IEnumerable<Wait> startAnimm()
    {
        numberInc += 1;
        yield return Wait.Seconds(1f);
        // The arm's child appears as the bottle's own picture goes, with no wait between, so the
        // one takes the other's place.
        Find(Arm).Child(0).SetActive(true);
        Find(Bottle).Get<SpriteRenderer>().Enabled = false;
        yield return Wait.Seconds(0.5f);
        Find(Handle).Get<Animator>().Play("handleAni");
        yield return Wait.Seconds(5f);
        Find(Handle).Get<Animator>().Play("default");
        playParticle();
        Find(Arm).Child(0).SetActive(false);
        // Returns the handle to a fixed place after its animation, so every bottle starts from the
        // same one.
        Find(Handle).LocalPosition = new Vector3(-2.41f, 1.827f, 0f);
        // The bottle goes back to the left before it is shown again; otherwise it would reappear
        // under the arm and the next slide would have no way to go.
        Find(Bottle).LocalPosition = new Vector3(-5.9f, -1.33f, 0f);
        Find(Bottle).Get<SpriteRenderer>().Enabled = true;
        Find(Capped, numberInc).Get<SpriteRenderer>().Enabled = true;
        // After bottles 1 and 2 the button opens for another press; after the third it stays
        // closed and the next button shows.
        if (numberInc < 3)
        {
            Find(Button1).Get<TkButton>().Enabled = true;
            showPointer(1);
        }
        else
        {
            ShowNext();
        }
    }

    /// <summary>
    /// Reaches startAnimm through a 2 second fill instead of the bottle's slide; the sequence
    /// counts this press like one of buttonGreen.
    /// </summary>
    public void button1Switch(int i)
    {
        PointerFlag(false);
        Find(Button1).Get<TkSprite>().SetSprite(Pressed);
        Tween.ScaleTo(Find(Filling), y: 1f, time: 2f, easeType: EaseType.Linear,
            onComplete: nameof(startAnimm), oncompletetarget: Object);
        buttondisable("btn1");
    }
}
