namespace CleanAndCook.Platform.Ads;

/// <summary>
/// One call the game made to an ad SDK, as recorded: its line, such as "banner create unit 320x50 top", and whether it
/// put an ad on the screen (a show of a loaded ad, the banner shown, the second network's interstitial).
/// </summary>
public readonly record struct AdCall(string Line, bool Shows);
