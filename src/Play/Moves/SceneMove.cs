using CleanAndCook.Platform;

namespace CleanAndCook.Play.Moves;

/// <summary>A scene-specific rule: looks at the game and returns the move to make now, or null to leave it to the general rules.</summary>
public delegate PlayerAction? SceneMove(GameHost host);
