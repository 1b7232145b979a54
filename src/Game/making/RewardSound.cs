namespace CleanAndCook.Game.making;

/// <summary>The sound of a making scene's step reward.</summary>
public enum RewardSound
{
    /// <summary>The audio "spSound".</summary>
    spSound,

    /// <summary>"sound1" or "sound2", drawn anew at every reward.</summary>
    randomSound,
}
