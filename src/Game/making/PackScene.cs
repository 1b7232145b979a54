using CleanAndCook.Game.core;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;
using CleanAndCook.Platform.Toolkit;

namespace CleanAndCook.Game.making;

/// <summary>
/// A machine scene whose packs, "bowlItem0" and "bowlItem2", open after four taps each, following the tap spots
/// "point1" to "point4"; the road waits while a pack is being opened.
/// </summary>
public abstract class PackScene : MachineScene
{
    private readonly PackValues _pack;

    protected int pack1Inc = 1;

    protected PackScene(MakingValues values, PackValues pack) : base(values, MachineValues.Standard) => _pack = pack;

    /// <summary>The values both pack scenes share: the first object at start, the hidden landing with its reward, the bowl item shown.</summary>
    protected static MakingValues PackSceneValues(IReadOnlyList<PointerRow> pointerTable) => new()
    {
        opening = Opening.firstObject,
        startAd = StartAd.secondNetwork,
        landingForm = LandingForm.hidden,
        stepReward = RewardTiming.atLanding,
        rewardSound = RewardSound.spSound,
        bowlItem = BowlItemForm.shownAtLanding,
        buttonClickSound = true,
        back = 4,
        next = 6,
        pointerTable = pointerTable,
    };

    /// <summary>Stops the road at a pack: the pack can be tapped from the first tap spot, and nothing can be dragged.</summary>
    protected void OpenPackStep(string pack)
    {
        Find(pack).Get<TkButton>().Enabled = true;
        HideTapSpots();
        PointerFlag(false);
        Find("point1").Get<SpriteRenderer>().Enabled = true;
    }

    public void tappack1(int i)
    {
        pack1Inc += 1;
        HideTapSpots();
        if (count == 2)
        {
            Tapped("bowlItem0", "bowlItem1");
        }
        if (count == 4)
        {
            Tapped("bowlItem2", "bowlItem3");
        }
        if (pack1Inc == 5)
        {
            if (count == 2)
            {
                Find("bowlItem0").SetActive(false);
                Find("bowlItem1").SetActive(false);
                Find("soap1").Get<SpriteRenderer>().Enabled = true;
            }
            else
            {
                Find("soap2").Get<SpriteRenderer>().Enabled = true;
                Find("bowlItem2").SetActive(false);
                Find("bowlItem3").SetActive(false);
                ShowNext();
                playParticle();
            }
            playParticle();
            SceneObject current = items[count];
            ReadyStepObject(current);
            isCollide = false;
            pack1Inc = 1;
            // The glide chosen when the pack arrived goes on; it only shows again.
            PointerFlag(true);
        }
        else
        {
            Find(Names.Of("point", pack1Inc)).Get<SpriteRenderer>().Enabled = true;
        }
    }

    private void Tapped(string pack, string partner)
    {
        if (_pack.firstTapHidesPartner)
        {
            Find(partner).Get<MeshRenderer>().Enabled = false;
        }
        Find(pack).Get<TkSprite>().SetSprite(_pack.SpriteAfter(pack1Inc - 1));
    }

    private void HideTapSpots()
    {
        for (int p = 1; p <= 4; p++)
        {
            Find(Names.Of("point", p)).Get<SpriteRenderer>().Enabled = false;
        }
    }
}
