/*
 * Runs the line as a loop of two presses, each followed by a slide whose end opens the next press.
 * The press of btn1 slides the bottle in and its tween ends in enableSecond; the press of btn2
 * plays the filler and slides the filled bottle off, ending in enablefirst. That method counts the
 * bottle and either starts the round over or shows the next button. The tweens call back by method
 * name on this script's object, so both callbacks must stay reachable by name.
 */
using System.Numerics;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.making;

/// <summary>The two-button filling line: the first button brings a bottle in, the second fills it and sends it away.</summary>
public sealed class bottleFilling : BottleLine
{
    // What this scene's own lookups need, declared beside them.
    private static readonly NeededObject Pointer1 = NeedTable<bottleFilling>.Always("Pointer", "the first button's pointer").Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Pointer2 = NeedTable<bottleFilling>.Always("Pointer (1)", "the second button's pointer").Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Bottle = NeedTable<bottleFilling>.Always("bg (13)", "the bottle the first button brings in").ActiveAsItOpens();
    private static readonly NeededObject Filled = NeedTable<bottleFilling>.Always("bg (14)", "the bottle the second button fills and sends away").ActiveAsItOpens();
    private static readonly NeededObject Filler = NeedTable<bottleFilling>.Always("Particle System (1)", "the filler's particle").Having(typeof(ParticleSystem)).ActiveAsItOpens();
    /// <summary>
    /// Static initialisers run in textual order, so this reads Rows after the entries above are
    /// made; a new entry belongs above it.
    /// </summary>
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<bottleFilling>.Rows;

    public static readonly MakingValues Settings = LineValues(back: 3, next: 5, []);

    public SceneObject? particlePour;

    public bottleFilling() : base(Settings) { }

    /// <summary>What the scene looks up by name and when; the table in content/README.md is this list.</summary>
    public static new IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IEnumerable<NeededObject> OwnNeededObjects => base.OwnNeededObjects.Concat(Declared);

    private protected override IReadOnlyList<string> MachineButtonNames => ["btn1", "btn2"];

    protected override void StartSteps() => buttonenable("btn1");

    public void button1Switch(int i)
    {
        Find(Pointer1).Get<SpriteRenderer>().Enabled = false;
        Tween.MoveTo(Find(Bottle), x: -0.22f, time: 3f, easeType: EaseType.Linear, islocal: true,
            onComplete: nameof(enableSecond), oncompletetarget: Object);
        // Keeps a second press from starting the slide again during its 3 seconds.
        buttondisable("btn1");
    }

    public void enableSecond()
    {
        Find(Pointer2).Get<SpriteRenderer>().Enabled = true;
        // Puts the bottle back at its start for the next round; left at x -0.22, the next tween to
        // -0.22 would have no way to go.
        Find(Bottle).LocalPosition = new Vector3(-5.92f, -0.7f, 0f);
        buttonenable("btn2");
    }

    public void button2Switch(int i)
    {
        Find(Filler).Get<ParticleSystem>().Play();
        Find(Pointer2).Get<SpriteRenderer>().Enabled = false;
        // The bottle stands for 3 seconds under the filler and then slides for 3, so enablefirst
        // comes 6 seconds after the press.
        Tween.MoveTo(Find(Filled), x: 5.8f, delay: 3f, time: 3f, easeType: EaseType.Linear, islocal: true,
            onComplete: nameof(enablefirst), oncompletetarget: Object);
        buttondisable("btn2");
    }

    public void enablefirst()
    {
        numberInc += 1;
        playParticle();
        // The third bottle leaves here, before btn1 is opened and the filled bottle is put back,
        // so no fourth round can start.
        if (numberInc >= 3)
        {
            ShowNext();
            return;
        }
        buttonenable("btn1");
        Find(Filled).LocalPosition = new Vector3(0.21f, -0.7f, 0f);
        Find(Pointer1).Get<SpriteRenderer>().Enabled = true;
    }
}
