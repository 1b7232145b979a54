using CleanAndCook.Platform;

namespace CleanAndCook.Game.core;

/// <summary>
/// The values that outlive a scene, one object per run. Fields 5 to 9 are the shared tool state that a cleaning
/// scene writes when it readies a step object and the drag behaviours read at press and release.
/// </summary>
public sealed class GameManager
{
    private GameManager() { }

    /// <summary>The one object of this run, made on first use.</summary>
    public static GameManager Instance => GameHost.Current.Singleton(() => new GameManager());

    // Nothing reads or writes it; the game keeps it in its shared state.
    public bool isadDisplayed;
    public int selectedHotdog;
    // Set once a making scene has been entered; nothing reads it, the game keeps it in its shared state.
    public bool isComeFromGameplay;
    // Nothing reads or writes it; the game keeps it in its shared state.
    public int selectedDoughNo;
    public string ToolName = "";
    public int loopCounter;
    public string germString = "";
    public string toolParticle = "";
    public bool ifGermsPresent;
}
