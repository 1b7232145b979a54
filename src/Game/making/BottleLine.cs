using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;

namespace CleanAndCook.Game.making;

/// <summary>
/// A bottle line: the player only presses the line's buttons, three bottles are filled or capped, and after the third
/// the next button shows. Nothing is dragged and nothing is tested every frame; the line's own handlers, timed
/// sequences and tween completions carry it.
/// </summary>
public abstract class BottleLine : MachineButtons
{
    protected BottleLine(MakingValues values) : base(values) { }

    // The line's own buttons show the pointer hint.
    private protected override bool Uses(SharedUse use) => use == SharedUse.pointerHint || base.Uses(use);

    /// <summary>The values every bottle line shares: no drag steps, the interstitial at start, the reward in its own steps, the click sound.</summary>
    protected static MakingValues LineValues(int back, int next, IReadOnlyList<PointerRow> pointerTable) => new()
    {
        opening = Opening.none,
        startAd = StartAd.interstitial,
        pouringTestAtStart = PouringAtStart.none,
        stepReward = RewardTiming.ownSteps,
        rewardSound = RewardSound.spSound,
        bowlItem = BowlItemForm.none,
        buttonClickSound = true,
        back = back,
        next = next,
        pointerTable = pointerTable,
    };
}
