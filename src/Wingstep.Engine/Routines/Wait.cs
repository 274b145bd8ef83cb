using Wingstep.Engine.Scenes;

namespace Wingstep.Engine.Routines;

/// <summary>What a timed routine waits for before it is resumed. Yielded by value, so waiting allocates nothing.</summary>
public readonly struct Wait
{
    internal enum WaitKind
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        Condition,
        SceneLoad,
    }

    private Wait(WaitKind kind, float seconds = 0f, Func<bool>? condition = null, SceneLoad? load = null)
    {
        Kind = kind;
        DurationSeconds = seconds;
        Condition = condition;
        Load = load;
    }

    internal WaitKind Kind { get; }

    internal float DurationSeconds { get; }

    internal Func<bool>? Condition { get; }

    internal SceneLoad? Load { get; }

    public static Wait NextFrame => default;

    /// <summary>Seconds of game time; never resumes in the frame it was yielded.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, seconds);

    /// <summary>Seconds of real time, which runs on while game time is paused.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Checked once per frame from the next frame on.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Condition, condition: condition);

    public static Wait For(SceneLoad load) => new(WaitKind.SceneLoad, load: load);
}
