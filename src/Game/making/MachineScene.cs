using CleanAndCook.Game.core;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;

namespace CleanAndCook.Game.making;

/// <summary>
/// A making scene with a bottle machine of two buttons: the first arms the second, the second pours once; each pour
/// plays "part" and its number for 5 seconds and then shows the next bottle, and the final pour shows the next button.
/// The scenes differ only in their <see cref="MachineValues"/>.
/// </summary>
public abstract class MachineScene : MachineButtons
{
    private readonly MachineValues _machine;

    protected MachineScene(MakingValues values, MachineValues machine) : base(values) => _machine = machine;

    /// <summary>True once the final pour has ended: nothing makes a machine button pressable again.</summary>
    protected bool MachineDone => bottleNo >= _machine.finalBottle;

    public void button1Switch(int i)
    {
        PointerFlag(false);
        if (i == 11)
        {
            Find("machineanim").Get<Animator>().Enabled = true;
            StartSequence(animmachine(2f));
            if (_machine.firstButtonAnimates)
            {
                Find("btn1").Get<Animator>().Enabled = true;
            }
            Find("machineanim").Get<Animator>().Play("handanimation");
            buttondisable("btn1");
        }
        if (i == 12)
        {
            if (_machine.secondButtonAnimates)
            {
                Find("handanim").Get<Animator>().Enabled = true;
                StartSequence(animmachine(_machine.secondButtonDelay));
                Find("btn2").Get<Animator>().Enabled = true;
                Find("handanim").Get<Animator>().Play("animbtn");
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
                string pour = Names.Of("part", numberInc);
                Find(pour).Get<ParticleSystem>().Play();
                yield return Wait.Seconds(5f);
                Find(pour).Get<ParticleSystem>().Stop();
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
        Find(Names.Of("bottle", bottleNo)).Get<SpriteRenderer>().Enabled = true;
    }

    private IEnumerable<Wait> disableAnimators()
    {
        yield return Wait.Seconds(1f);
        if (_machine.buttonAnimatorsOff)
        {
            Find("btn2").Get<Animator>().Enabled = false;
            Find("btn1").Get<Animator>().Enabled = false;
        }
    }

    private void DefaultAnimations()
    {
        Find("handanim").Get<Animator>().Play("default");
        Find("machineanim").Get<Animator>().Play("default");
    }

    private void HideBottles()
    {
        for (int b = 1; b <= _machine.bottleCount; b++)
        {
            Find(Names.Of("bottle", b)).Get<SpriteRenderer>().Enabled = false;
        }
    }
}
