namespace CleanAndCook.Game.cleaning;

/// <summary>A close-up tween of an object's local x and y scale; its end calls <paramref name="completion"/> on the controller.</summary>
public sealed record ScaleMove(string obj, float to, float time, float delay, string completion);
