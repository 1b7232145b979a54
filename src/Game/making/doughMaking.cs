using System.Globalization;
using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;

namespace CleanAndCook.Game.making;

/// <summary>
/// Frying, without any input: the chosen hot dog is flipped every 3 seconds as the pan tilts, turns cooked at
/// 12 seconds, and at 18 seconds the flame goes out and the next button shows.
/// </summary>
public sealed class doughMaking : MakingScene
{
    // What this scene's own lookups need, declared beside them.
    private static readonly NeededObject Hotdog = NeedTable<doughMaking>.Always("hotdog", "the hot dog, whose picture and flip the frying sets").Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Pan = NeedTable<doughMaking>.Always("pan", "the pan, tilted at every frying step").ActiveAsItOpens();
    private static readonly NeededObject Raw = NeedTable<doughMaking>.Always("hotdog (1)", "hidden once the frying ends").Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Flame = NeedTable<doughMaking>.Always("Flame", "removed once the frying ends").ActiveAsItOpens();
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<doughMaking>.Rows;

    public static readonly MakingValues Settings = new()
    {
        opening = Opening.none,
        startAd = StartAd.none,
        pouringTestAtStart = PouringAtStart.none,
        stepReward = RewardTiming.ownSteps,
        rewardSound = RewardSound.spSound,
        bowlItem = BowlItemForm.none,
        buttonClickSound = true,
        back = 2,
        next = 4,
        setsComeFromGameplay = false,
    };

    // The pan's tilt and the hot dog's scale y at each frying step, 3 seconds apart.
    private static readonly (float Tilt, float Flip)[] FryingSteps = [(-6f, -1f), (6f, 1f), (-6f, -1f), (6f, 1f), (-6f, -1f), (6f, 1f)];
    private const int CookedAtStep = 4;

    public doughMaking() : base(Settings) { }

    /// <summary>What the scene looks up by name and when; the table in content/README.md is this list.</summary>
    public static new IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IEnumerable<NeededObject> OwnNeededObjects => Declared;

    protected override void StartSteps()
    {
        SetPicture("uncooked (");
        StartSequence(startCooking());
    }

    /// <summary>The hot dog's picture from its path; one the content lacks leaves it showing nothing.</summary>
    private void SetPicture(string stem)
    {
        string path = stem + GameManager.Instance.selectedHotdog.ToString(CultureInfo.InvariantCulture) + ")";
        Find(Hotdog).Get<SpriteRenderer>().Sprite = Pictures.Load(path);
    }

    private IEnumerable<Wait> startCooking()
    {
        yield return Wait.Seconds(3f);
        for (int step = 1; step <= FryingSteps.Length; step++)
        {
            if (step == CookedAtStep)
            {
                SetPicture("cooked (");
            }
            (float tilt, float flip) = FryingSteps[step - 1];
            Find(Pan).LocalEulerAngles = new Vector3(0f, 0f, tilt);
            Find(Hotdog).LocalScale = new Vector3(1f, flip, 1f);
            if (step < FryingSteps.Length)
            {
                yield return Wait.Seconds(3f);
            }
        }
        Find(Raw).Get<SpriteRenderer>().Enabled = false;
        playParticle();
        Destroy(Find(Flame));
        ShowNext();
    }
}
