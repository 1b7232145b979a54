namespace CleanAndCook.Platform.Time;

/// <summary>What a timed sequence yields: how long to wait, in game seconds, before it resumes.</summary>
public readonly record struct Wait
{
    private Wait(float duration) => Duration = duration;

    /// <summary>Game seconds to wait; 0 or less resumes in the next frame, never in the current one.</summary>
    public float Duration { get; }

    /// <summary>Resumes in the first frame whose game time has reached the start of the wait plus <paramref name="seconds"/>.</summary>
    public static Wait Seconds(float seconds) => new(seconds);

    /// <summary>Resumes in the next frame.</summary>
    public static Wait NextFrame => new(0f);
}
