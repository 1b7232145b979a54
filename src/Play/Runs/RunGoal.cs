namespace CleanAndCook.Play.Runs;

/// <summary>When a run has played enough: asked before every frame.</summary>
public delegate bool RunGoal(PlayRun run);
