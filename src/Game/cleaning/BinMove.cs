using CleanAndCook.Platform.Tweens;

namespace CleanAndCook.Game.cleaning;

/// <summary>A tween of one object to one local coordinate; its end calls nothing.</summary>
public sealed record BinMove(string bin, Axis axis, float to, float time, EaseType ease, float delay);
