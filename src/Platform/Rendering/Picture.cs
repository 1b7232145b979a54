namespace CleanAndCook.Platform.Rendering;

/// <summary>A picture known by its resource path; no pixels are kept.</summary>
public sealed record Picture(string Path);
