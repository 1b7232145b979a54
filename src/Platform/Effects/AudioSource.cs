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

    /// <summary>A sound that plays by itself when its scene opens, if its object is active then and it is enabled.</summary>
    public bool PlayAtStart { get; set; }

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
        Host.Trace?.SoundPlayed(this);
    }

    public void Stop() => _playing = false;

    /// <summary>Plays the sounds of a scene just opened that play by themselves, before its behaviours wake.</summary>
    internal static void PlayAtStartIn(Scene scene)
    {
        foreach (SceneObject obj in scene.AllObjects())
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            {
                continue;
            }
            foreach (AudioSource source in obj.GetAll<AudioSource>())
            {
                if (source.PlayAtStart && source.Enabled && !source.IsDestroyed)
                {
                    source.Play();
                }
            }
        }
    }
}
