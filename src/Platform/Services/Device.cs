namespace CleanAndCook.Platform.Services;

/// <summary>The phone, simulated: vibrations counted, web addresses recorded, never opened through a shell.</summary>
public sealed class Device
{
    private readonly List<string> _openedUrls = [];

    public int VibrateCount { get; private set; }

    /// <summary>Web addresses handed to the browser, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    /// <summary>Called with each address handed to the browser.</summary>
    public event Action<string>? UrlOpened;

    public void Vibrate() => VibrateCount++;

    /// <summary>Records <paramref name="url"/> as opened in the browser; only absolute http and https addresses are taken.</summary>
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            throw new ArgumentException($"Web address '{url}' is not an absolute http or https address.", nameof(url));
        }
        _openedUrls.Add(url);
        UrlOpened?.Invoke(url);
    }
}
