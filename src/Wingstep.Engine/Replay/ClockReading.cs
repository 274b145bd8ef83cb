namespace Wingstep.Engine.Replay;

/// <summary>
/// What a recorded run read of the device's clock, kept as a change: from <paramref name="Frame"/> on, the run's wall
/// clock is its start plus its real time plus <paramref name="OffsetMilliseconds"/>.
/// </summary>
public readonly record struct ClockReading(long Frame, long OffsetMilliseconds);
