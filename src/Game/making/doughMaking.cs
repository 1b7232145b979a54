using System.Globalization;
using System.Numerics;
using CleanAndCook.Game.core;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Time;

namespace CleanAndCook.Game.making;

/// <summary>
/// Frying, without any input: the chosen hot dog is flipped every 3 seconds as the pan tilts, turns cooked at
/// 12 seconds, and at 18 seconds the flame goes out and the next button shows.
/// </summary>
public sealed class doughMaking : MakingScene
{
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

    protected override void StartSteps()
    {
        SetPicture("uncooked (");
        StartSequence(startCooking());
    }

    /// <summary>The hot dog's picture from its path; one the content lacks leaves it showing nothing.</summary>
    private void SetPicture(string stem)
    {
        string path = stem + GameManager.Instance.selectedHotdog.ToString(CultureInfo.InvariantCulture) + ")";
        Find("hotdog").Get<SpriteRenderer>().Sprite = Host.Pictures.Load(path);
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
            Find("pan").LocalEulerAngles = new Vector3(0f, 0f, tilt);
            Find("hotdog").LocalScale = new Vector3(1f, flip, 1f);
            if (step < FryingSteps.Length)
            {
                yield return Wait.Seconds(3f);
            }
        }
        Find("hotdog (1)").Get<SpriteRenderer>().Enabled = false;
        playParticle();
        Destroy(Find("Flame"));
        ShowNext();
    }
}
