using CleanAndCook.Game.core;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.making;

/// <summary>One object into the bowl shows the finished picture and the replay button; the machine's sixth pour shows the next button.</summary>
public sealed class lastscene : MachineScene
{
    public static readonly MakingValues Settings = new()
    {
        opening = Opening.firstObject,
        startAd = StartAd.secondNetwork,
        landingForm = LandingForm.hidden,
        stepReward = RewardTiming.atLanding,
        rewardSound = RewardSound.spSound,
        bowlItem = BowlItemForm.none,
        buttonClickSound = true,
        back = 5,
        next = 1,
        pointerTable =
        [
            new(1, -1.45f, -0.33f, 0.84f, -0.33f),
            new(2, -4.17f, -1.53f, -4.17f, -1.94f),
            new(3, -2.79f, -0.84f, 3.2f, 0.86f),
            new(4, -2.79f, -0.84f, 3.2f, 0.86f),
            new(5, -2.79f, -0.84f, 3.2f, 0.86f),
            new(6, -1.16f, 1.35f, -0.19f, -1.79f),
        ],
    };

    public lastscene() : base(Settings, MachineValues.Standard) { }

    protected override void Landed(SceneObject obj)
    {
        Find("bg (3)3").Get<SpriteRenderer>().Enabled = true;
        SceneObject replay = Find("replay");
        replay.Get<TkButton>().Enabled = true;
        replay.Get<MeshRenderer>().Enabled = true;
        Find("prev").SetActive(false);
    }
}
