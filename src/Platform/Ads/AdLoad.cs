using CleanAndCook.Platform.Time;

namespace CleanAndCook.Platform.Ads;

/// <summary>The load of one ad, finished by comparing game time with its due time when asked.</summary>
internal sealed class AdLoad(AdServices services)
{
    private double _dueAt;
    private bool _requested;
    private bool _fails;

    public AdLoadState State =>
        !_requested ? AdLoadState.None
        : services.Now + GameClock.Epsilon < _dueAt ? AdLoadState.Loading
        : _fails ? AdLoadState.Failed
        : AdLoadState.Loaded;

    /// <summary>Starts a load; one already under way or finished is replaced.</summary>
    public void Request()
    {
        _requested = true;
        _fails = services.LoadsFail;
        _dueAt = services.Now + services.LoadSeconds;
    }

    /// <summary>A shown ad is used up.</summary>
    public void Consume() => _requested = false;
}
