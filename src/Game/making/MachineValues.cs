namespace CleanAndCook.Game.making;

/// <summary>
/// What makes one scene's bottle machine differ from another's. The three machine scenes keep the defaults; the hot-dog
/// scene pours four times, rewards every pour and runs its second button at once without animation.
/// </summary>
public sealed record MachineValues
{
    /// <summary>The bottle number at which a pour is the final one; the first bottle is number 1.</summary>
    public int finalBottle { get; init; } = 7;

    /// <summary>Bottle pictures "bottle1" up to this number, all hidden at the end of a pour.</summary>
    public int bottleCount { get; init; } = 7;

    public bool rewardEveryPour { get; init; }

    /// <summary>The first button's press also switches on the animator of "btn1".</summary>
    public bool firstButtonAnimates { get; init; } = true;

    /// <summary>Seconds from the second button's press to its run.</summary>
    public float secondButtonDelay { get; init; } = 1f;

    /// <summary>The second button's press switches on "handanim" and "btn2" and plays "animbtn".</summary>
    public bool secondButtonAnimates { get; init; } = true;

    /// <summary>A second after a press the animators of "btn2" and "btn1" go off.</summary>
    public bool buttonAnimatorsOff { get; init; } = true;

    /// <summary>Number of pours the machine makes: one per bottle after the first.</summary>
    public int Pours => finalBottle - 1;

    public static readonly MachineValues Standard = new();

    public static readonly MachineValues HotDog = new()
    {
        finalBottle = 5,
        bottleCount = 4,
        rewardEveryPour = true,
        firstButtonAnimates = false,
        secondButtonDelay = 0.1f,
        secondButtonAnimates = false,
        buttonAnimatorsOff = false,
    };
}
