using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.making;

/// <summary>One object into the bowl shows the finished picture and the replay button; the machine's sixth pour shows the next button.</summary>
public sealed class lastscene : MachineScene
{
    // What this scene's own lookups need, declared beside them.
    private static readonly NeededObject Finished = NeedTable<lastscene>.Always("bg (3)3", "the finished picture, shown at the landing").Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Replay = NeedTable<lastscene>.Always("replay", "the replay button, shown at the landing").Having(typeof(TkButton), typeof(MeshRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Prev = NeedTable<lastscene>.Always("prev", "the back button, hidden at the landing").ActiveAsItOpens();
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<lastscene>.Rows;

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

    /// <summary>What the scene looks up by name and when; the table in content/README.md is this list.</summary>
    public static new IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IEnumerable<NeededObject> OwnNeededObjects => base.OwnNeededObjects.Concat(Declared);

    protected override void Landed(SceneObject obj)
    {
        Find(Finished).Get<SpriteRenderer>().Enabled = true;
        SceneObject replay = Find(Replay);
        replay.Get<TkButton>().Enabled = true;
        replay.Get<MeshRenderer>().Enabled = true;
        Find(Prev).SetActive(false);
    }
}
