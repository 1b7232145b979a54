using CleanAndCook.Game.core;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;

namespace CleanAndCook.Game.making;

/// <summary>
/// A making scene with a bottle machine of two buttons: the first arms the second, the second pours once; each pour
/// plays "part" and its number for 5 seconds and then shows the next bottle, and the final pour shows the next button.
/// Each scene sets its machine by its <see cref="MachineValues"/>; some add steps of their own (the packs that
/// <see cref="PackScene"/> opens by taps, what lastscene and makingScript do at a landing).
/// </summary>
public abstract class MachineScene : MachineButtons
{
    // What the machine's lookups need, declared beside them.
    private static readonly NeededObject MachineAnim = NeedTable<MachineScene>.Always("machineanim", "the machine, which the first button's press runs and every pour's end sets back").Shaped(ObjectShape.Playing("handanimation", "default")).ActiveAsItOpens();
    private static readonly NeededObject HandAnim = NeedTable<MachineScene>.Always("handanim", "the hand, which every pour's end sets back (and the second button's press runs where it animates, by \"animbtn\")")
        .Shaped<MachineScene>(ObjectShape.Playing("default"), static (s, _) => s._machine.secondButtonAnimates ? ObjectShape.Playing("animbtn", "default") : ObjectShape.Playing("default")).ActiveAsItOpens();
    private static readonly NeededObject Button1 = NeedTable<MachineScene>.Always("btn1", "the first button, whose animator its press switches on where it animates and a second later off").Having(typeof(Animator)).ActiveAsItOpens();
    private static readonly NeededObject Button2 = NeedTable<MachineScene>.Always("btn2", "the second button, whose animator its press switches on where it animates and a second later off").Having(typeof(Animator)).ActiveAsItOpens();
    private static readonly NeededObject Pours = NeedTable<MachineScene>.Numbered("\"part\" + n", "for every pour n the machine makes, from 1: its particle",
        n => Names.Of("part", n), static (s, _) => Enumerable.Range(1, s._machine.Pours)).Having(typeof(ParticleSystem)).ActiveAsItOpens();
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<MachineScene>.Rows;

    /// <summary>The machine's bottles, "bottle1" up to the last one a pour's end shows or hides.</summary>
    private protected static readonly NeededObject Bottles = NeedTable<MachineScene>.Numbered("\"bottle\" + n", "for every bottle n from 1 up to the last one that the end of a pour shows or hides",
        n => Names.Of("bottle", n), static (s, _) => Enumerable.Range(1, Math.Max(s._machine.bottleCount, s._machine.finalBottle - 1))).Having(typeof(SpriteRenderer)).ActiveAsItOpens();

    private readonly MachineValues _machine;

    protected MachineScene(MakingValues values, MachineValues machine) : base(values) => _machine = machine;

    /// <summary>What the machine looks up by name and when; the table in content/README.md is this list.</summary>
    public static new IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IEnumerable<NeededObject> OwnNeededObjects => base.OwnNeededObjects.Concat(Declared);

    private protected override IReadOnlyList<string> MachineButtonNames => ["btn1", "btn2"];

    /// <summary>True once the final pour has ended: nothing makes a machine button pressable again.</summary>
    protected bool MachineDone => bottleNo >= _machine.finalBottle;

    public void button1Switch(int i)
    {
        PointerFlag(false);
        if (i == 11)
        {
            Find(MachineAnim).Get<Animator>().Enabled = true;
            StartSequence(animmachine(2f));
            if (_machine.firstButtonAnimates)
            {
                Find(Button1).Get<Animator>().Enabled = true;
            }
            Find(MachineAnim).Get<Animator>().Play("handanimation");
            buttondisable("btn1");
        }
        if (i == 12)
        {
            if (_machine.secondButtonAnimates)
            {
                Find(HandAnim).Get<Animator>().Enabled = true;
                StartSequence(animmachine(_machine.secondButtonDelay));
                Find(Button2).Get<Animator>().Enabled = true;
                Find(HandAnim).Get<Animator>().Play("animbtn");
            }
            else
            {
                StartSequence(animmachine(_machine.secondButtonDelay));
            }
            buttondisable("btn2");
        }
        StartSequence(disableAnimators());
    }

    private IEnumerable<Wait> animmachine(float delay)
    {
        yield return Wait.Seconds(delay);
        if (tempNumber == 0)
        {
            // A run armed late, after the final pour, would make the second button pressable again.
            if (!MachineDone)
            {
                buttonenable("btn2");
                showPointer(2);
            }
        }
        else
        {
            yield return Wait.Seconds(1f);
            // Past the final bottle there is no pour to make, nor a particle or a bottle for it.
            if (numberInc < _machine.Pours)
            {
                numberInc += 1;
                // Runs overlap when the first button comes back early; each stops the pour it started.
                int pour = numberInc;
                Find(Pours, pour).Get<ParticleSystem>().Play();
                yield return Wait.Seconds(5f);
                Find(Pours, pour).Get<ParticleSystem>().Stop();
                bottleNo += 1;
                showPointer(1);
                PourEnded();
            }
        }
        tempNumber += 1;
        if (tempNumber == 2)
        {
            tempNumber = 0;
        }
    }

    private void PourEnded()
    {
        if (MachineDone)
        {
            if (_machine.rewardEveryPour)
            {
                playParticle();
            }
            ShowNext();
            PointerFlag(false);
            DefaultAnimations();
            HideBottles();
            return;
        }
        DefaultAnimations();
        buttonenable("btn1");
        HideBottles();
        if (_machine.rewardEveryPour)
        {
            playParticle();
        }
        Find(Bottles, bottleNo).Get<SpriteRenderer>().Enabled = true;
    }

    private IEnumerable<Wait> disableAnimators()
    {
        yield return Wait.Seconds(1f);
        if (_machine.buttonAnimatorsOff)
        {
            Find(Button2).Get<Animator>().Enabled = false;
            Find(Button1).Get<Animator>().Enabled = false;
        }
    }

    private void DefaultAnimations()
    {
        Find(HandAnim).Get<Animator>().Play("default");
        Find(MachineAnim).Get<Animator>().Play("default");
    }

    private void HideBottles()
    {
        for (int b = 1; b <= _machine.bottleCount; b++)
        {
            Find(Bottles, b).Get<SpriteRenderer>().Enabled = false;
        }
    }
}
