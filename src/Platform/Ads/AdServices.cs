using System.Globalization;

namespace CleanAndCook.Platform.Ads;

/// <summary>
/// The simulated advertising SDKs of one run: the ad network and the second network. Loads finish in game time, after
/// <see cref="LoadSeconds"/>, and fail while <see cref="LoadsFail"/> is set. Every call the game makes, every show
/// included, is recorded in order as a line such as "banner create unit 320x50 top"; queries are not recorded.
/// </summary>
public sealed class AdServices
{
    private readonly GameHost _host;
    private readonly List<string> _calls = [];
    private readonly List<AdCall> _records = [];
    private float _loadSeconds = 0.5f;

    internal AdServices(GameHost host)
    {
        _host = host;
        Network = new AdNetwork(this);
        SecondNetwork = new SecondAdNetwork(this);
    }

    /// <summary>The ad network: banner, interstitials and the shared rewarded video.</summary>
    public AdNetwork Network { get; }

    /// <summary>The second network, which shows its own interstitial.</summary>
    public SecondAdNetwork SecondNetwork { get; }

    /// <summary>Every call made so far, in order.</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>Every call made so far, in order, each as a record that says whether it showed an ad.</summary>
    public IReadOnlyList<AdCall> Records => _records;

    /// <summary>Called with each call as it is recorded (the runner prints the shows).</summary>
    public event Action<AdCall>? CallRecorded;

    /// <summary>Game seconds from a load request until its ad is loaded (or has failed); 0.5 unless set (by a test: the game cannot).</summary>
    internal float LoadSeconds
    {
        get => _loadSeconds;
        set => _loadSeconds = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, string.Create(CultureInfo.InvariantCulture, $"A load takes a time of 0 seconds or more; {value} was given."));
    }

    /// <summary>While true, loads requested fail when their time is up and leave their ad not loaded (set by a test: the game cannot).</summary>
    internal bool LoadsFail { get; set; }

    /// <summary>Game time in seconds, against which loads finish.</summary>
    internal double Now => _host.Time;

    internal void Record(string call, bool shows = false)
    {
        var record = new AdCall(call, shows);
        _calls.Add(call);
        _records.Add(record);
        CallRecorded?.Invoke(record);
    }
}
