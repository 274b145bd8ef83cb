namespace Wingstep.Game.Tests.Support;

/// <summary>A wall clock that shows what the test sets, so hours can pass between two frames.</summary>
public sealed class WallClock : TimeProvider
{
    public DateTimeOffset UtcNow { get; set; } = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => UtcNow;

    public void Advance(TimeSpan span) => UtcNow += span;
}
