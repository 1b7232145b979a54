using CleanAndCook.Game.core;
using CleanAndCook.Platform.Content;

namespace CleanAndCook.Game.making;

/// <summary>The objects a making scene must hold by name, checked when its content is loaded.</summary>
public abstract partial class MakingScene : IRequiresObjects
{
    /// <summary>What the making pattern looks up by name and when; the table in content/README.md is this list.</summary>
    public static IReadOnlyList<NeededObject<MakingScene>> NeededObjects { get; } =
    [
        Needed.Whenever<MakingScene>("\"next\"", "always: hidden as the scene starts", _ => true, "next"),
        Needed.Whenever<MakingScene>("\"Pointer\"", "when the scene opens on its first object (the opening pointer row) or has a pouring test (hidden at every landing)",
            s => s._values.opening == Opening.firstObject || s.HasPouringTest, "Pointer"),
        Needed.Whenever<MakingScene>("\"bowl\"", "when the scene has a pouring test and keeps the pattern's drop target",
            s => s.HasPouringTest && s.DropTarget == "bowl", "bowl"),
        Needed.Whenever<MakingScene>("\"sparkle\"", "when the scene has a pouring test and plays the pattern's step reward",
            s => s.PlaysReward, "sparkle"),
        Needed.Whenever<MakingScene>("\"spSound\"", "when the pattern's step reward plays the sound \"spSound\"",
            s => s.PlaysReward && s._values.rewardSound == RewardSound.spSound, "spSound"),
        Needed.Whenever<MakingScene>("\"sound1\", \"sound2\"", "when the pattern's step reward plays one of two sounds at random",
            s => s.PlaysReward && s._values.rewardSound == RewardSound.randomSound, "sound1", "sound2"),
        Needed.Whenever<MakingScene>("\"saltParticle\"", "when the scene has a pouring test and puts the salt behind everything after a landing",
            s => s.HasPouringTest && s._values.saltParticleBehind, "saltParticle"),
        new("\"bowlItem\" + n", "for every step n of the step list from 0, when the pattern's landing shows the bowl item",
            static (s, facts) => s.HasPouringTest && s._values.bowlItem is BowlItemForm.shownAtLanding or BowlItemForm.sunkAndShrunkAtLanding
                ? Enumerable.Range(0, facts.ListLength(nameof(items)) ?? 0).Select(n => Names.Of("bowlItem", n))
                : []),
    ];

    IEnumerable<string> IRequiresObjects.RequiredObjects(SceneFacts scene) => NeededObjects.SelectMany(n => n.Names(this, scene));

    private bool HasPouringTest => _values.pouringTestAtStart != PouringAtStart.none;

    private bool PlaysReward => HasPouringTest && _values.stepReward != RewardTiming.ownSteps;
}
