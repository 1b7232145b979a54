namespace CleanAndCook.Play.Runs;

/// <summary>An area of a build's selection: its button's number, its scene, and whether a tick shows on its button once it is finished.</summary>
public sealed record AreaTick(int Area, string Scene, bool Ticked);
