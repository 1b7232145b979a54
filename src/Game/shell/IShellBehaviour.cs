namespace CleanAndCook.Game.shell;

/// <summary>
/// A behaviour of the game's shell: a menu, an area selection, the start-up, the ad test, the music and the keeper.
/// It leads on to other scenes of a build by number, or only shows ads, so a scene with nothing else has nothing of
/// its own to finish.
/// </summary>
public interface IShellBehaviour;
