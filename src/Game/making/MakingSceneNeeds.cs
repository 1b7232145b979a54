using CleanAndCook.Game.core;
using CleanAndCook.Game.core.needs;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Effects;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Game.making;

/// <summary>The objects a making scene must hold by name, checked when its content is loaded.</summary>
public abstract partial class MakingScene
{
    // What the making pattern's lookups need, declared with them: a lookup of MakingScene goes through one of these.
    private static readonly NeededObject DropTargets = NeedTable<MakingScene>.Family("\"bowl\"", "when the scene has a pouring test and keeps the pattern's drop target",
        static (s, _) => s.HasPouringTest && s.DropTarget == "bowl" ? ["bowl"] : []).Having(typeof(BoxCollider)).ActiveAsItOpens();
    private static readonly NeededObject RewardSparkle = NeedTable<MakingScene>.Object("sparkle", "when the scene plays the pattern's step reward, at the landings of its pouring test or in its own steps",
        static (s, _) => s.PlaysReward).Having(typeof(ParticleSystem)).ActiveAsItOpens();
    private static readonly NeededObject RewardSpSound = NeedTable<MakingScene>.Object("spSound", "when the pattern's step reward plays the sound \"spSound\"",
        static (s, _) => s.PlaysReward && s._values.rewardSound == RewardSound.spSound).Having(typeof(AudioSource)).ActiveAsItOpens();
    private static readonly NeededObject SaltParticle = NeedTable<MakingScene>.Object("saltParticle", "when the scene has a pouring test and puts the salt behind everything after a landing",
        static (s, _) => s.HasPouringTest && s._values.saltParticleBehind).Having(typeof(ParticleRenderer)).ActiveAsItOpens();
    private static readonly NeededObject BowlItems = NeedTable<MakingScene>.Numbered("\"bowlItem\" + n", "for every step n of the step list from 0, when the pattern's landing shows the bowl item",
        n => Names.Of("bowlItem", n),
        static (s, facts) => s.HasPouringTest && s._values.bowlItem is BowlItemForm.shownAtLanding or BowlItemForm.sunkAndShrunkAtLanding
            ? Enumerable.Range(0, facts.ListLength(nameof(items)) ?? 0)
            : []).Having(typeof(MeshRenderer)).ActiveAsItOpens();
    private static readonly NeededObject Girl = NeedTable<MakingScene>.Object("girl", "when the scene holds the mixing tool \"22222\": she leaves once its mix ends",
        static (_, facts) => facts.Holds("22222")).ActiveAsItOpens();
    private static readonly IReadOnlyList<NeededObject> Declared = NeedTable<MakingScene>.Rows;

    /// <summary>What the making pattern looks up by name and when; the table in content/README.md is this list.</summary>
    public static IReadOnlyList<NeededObject> NeededObjects => Declared;

    private protected override IReadOnlyList<NeededObject> Table => [.. SharedNeededObjects, .. Declared];

    private protected override Opening OpensWith => _values.opening;

    private protected override bool Uses(SharedUse use) => use switch
    {
        SharedUse.pointerHint => _values.opening == Opening.firstObject || HasPouringTest,
        SharedUse.randomSound => PlaysReward && _values.rewardSound == RewardSound.randomSound,
        SharedUse.stepDrag => _values.opening is Opening.firstObject or Opening.firstObjectDragOnly || HasPouringTest,
        SharedUse.always => true,
        // A scene's own steps may play the finish or clean germs; the pattern does neither.
        _ => false,
    };

    // The after-landing sequence of the scene's own bowl items shows each one it finds by its mesh.
    private protected override IEnumerable<int> MeshBowlItemSteps(SceneFacts facts) =>
        _values.bowlItem == BowlItemForm.scenesOwnInSequence ? Enumerable.Range(0, facts.ListLength(nameof(items)) ?? 0) : [];

    private bool HasPouringTest => _values.pouringTestAtStart != PouringAtStart.none;

    // The reward plays at the landings of a pouring test, or where the scene's own steps call it.
    private bool PlaysReward => HasPouringTest || _values.stepReward == RewardTiming.ownSteps;
}
