using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Content;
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
    // What the packs' lookups need, declared beside them: only a scene that opens its packs taps them.
    private static readonly NeededObject Packs = NeedTable<PackScene>.Family("\"bowlItem0\", \"bowlItem1\", \"bowlItem2\", \"bowlItem3\"", "when the scene opens its packs: the packs \"bowlItem0\" and \"bowlItem2\" and the partner each hides",
        static (s, _) => s._opensPacks ? ["bowlItem0", "bowlItem1", "bowlItem2", "bowlItem3"] : []).Having(typeof(MeshRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Soaps = NeedTable<PackScene>.Numbered("\"soap1\", \"soap2\"", "when the scene opens its packs: what each pack shows once open",
        n => Names.Of("soap", n), static (s, _) => s._opensPacks ? [1, 2] : []).Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject TapSpots = NeedTable<PackScene>.Numbered("\"point\" + n", "for n from 1 to 4, when the scene opens its packs: the tap spots",
        n => Names.Of("point", n), static (s, _) => s._opensPacks ? Enumerable.Range(1, 4) : []).Having(typeof(SpriteRenderer)).ActiveAsItOpens();
    private static readonly NeededObject TappedPacks = NeedTable<PackScene>.Family("\"bowlItem0\", \"bowlItem2\"", "when the scene opens its packs: the button each is tapped by, and the picture each of the four taps shows",
        static (s, _) => s._opensPacks ? ["bowlItem0", "bowlItem2"] : []).Shaped<PackScene>(TapShape(),
        static (s, _) => TapShape([.. Enumerable.Range(1, 4).Select(s._pack.SpriteAfter)])).ActiveAsItOpens();

    private static ObjectShape TapShape(params IReadOnlyList<string> sprites) => ObjectShape.Showing(sprites) with { Components = [typeof(TkButton), typeof(TkSprite)] };
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<PackScene>.Rows;

    private readonly PackValues _pack;
    private bool _opensPacks;

    protected int pack1Inc = 1;

    protected PackScene(MakingValues values, PackValues pack) : base(values, MachineValues.Standard) => _pack = pack;

    /// <summary>What the packs look up by name and when; the table in content/README.md is this list.</summary>
    public static new IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IEnumerable<NeededObject> OwnNeededObjects => base.OwnNeededObjects.Concat(Declared);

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

    /// <summary>Makes step <paramref name="n"/> open <paramref name="pack"/>, one of the packs, rather than ready the next object.</summary>
    protected void OpenPackAt(int n, string pack)
    {
        _opensPacks = true;
        AddSpecialRow(n, () => OpenPackStep(pack), readies: false);
    }

    /// <summary>Stops the road at a pack: the pack can be tapped from the first tap spot, and nothing can be dragged.</summary>
    private void OpenPackStep(string pack)
    {
        Find(Packs, pack).Get<TkButton>().Enabled = true;
        HideTapSpots();
        PointerFlag(false);
        Find(TapSpots, 1).Get<SpriteRenderer>().Enabled = true;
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
                Find(Packs, "bowlItem0").SetActive(false);
                Find(Packs, "bowlItem1").SetActive(false);
                Find(Soaps, 1).Get<SpriteRenderer>().Enabled = true;
            }
            else
            {
                Find(Soaps, 2).Get<SpriteRenderer>().Enabled = true;
                Find(Packs, "bowlItem2").SetActive(false);
                Find(Packs, "bowlItem3").SetActive(false);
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
            Find(TapSpots, pack1Inc).Get<SpriteRenderer>().Enabled = true;
        }
    }

    private void Tapped(string pack, string partner)
    {
        if (_pack.firstTapHidesPartner)
        {
            Find(Packs, partner).Get<MeshRenderer>().Enabled = false;
        }
        Find(TappedPacks, pack).Get<TkSprite>().SetSprite(_pack.SpriteAfter(pack1Inc - 1));
    }

    private void HideTapSpots()
    {
        for (int p = 1; p <= 4; p++)
        {
            Find(TapSpots, p).Get<SpriteRenderer>().Enabled = false;
        }
    }
}
