using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Time;

namespace CleanAndCook.Platform.Effects;

/// <summary>A particle effect: playing for its duration after a play, or until stopped when it loops.</summary>
public sealed class ParticleSystem : Component
{
    private double _playedAt = double.NegativeInfinity;
    private bool _playing;

    /// <summary>Duration of one run of the effect, in game seconds.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>How often <see cref="Play"/> has been called.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying =>
        _playing && !IsDestroyed && (Loop || Host.Time < _playedAt + Duration - GameClock.Epsilon);

    public void Play()
    {
        _playing = true;
        _playedAt = Host.Time;
        PlayCount++;
        Object?.Host.EffectPlayed();
        Object?.Host.Trace?.EffectPlayed(this);
    }

    public void Stop() => _playing = false;
}
