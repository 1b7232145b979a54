using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Time;

namespace CleanAndCook.Platform.Effects;

/// <summary>A sound: playing from the moment it is played until its clip length has passed, or it is stopped.</summary>
public sealed class AudioSource : Component
{
    private double _playedAt = double.NegativeInfinity;
    private bool _playing;

    /// <summary>Length of the clip in game seconds.</summary>
    public float ClipLength { get; set; } = 1f;

    /// <summary>A looping sound plays until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>How often <see cref="Play"/> has been called; tests count sounds with it.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying =>
        _playing && !IsDestroyed && (Loop || Host.Time < _playedAt + ClipLength - GameClock.Epsilon);

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        _playing = true;
        _playedAt = Host.Time;
        PlayCount++;
    }

    public void Stop() => _playing = false;
}
