using Wingstep.Engine.Core;

namespace Wingstep.Engine.Replay;

/// <summary>
/// The wall clock of a recorded run: the moment the run started, moved on by the run's own real time. A replay
/// reads the same instants at the same frames as the recorded run did, whenever it is played.
/// </summary>
public sealed class RunWallClock(World world, DateTimeOffset startedAt) : TimeProvider
{
    public DateTimeOffset StartedAt => startedAt;

    public override DateTimeOffset GetUtcNow() => startedAt.ToUniversalTime() + TimeSpan.FromSeconds(world.Time.RealExact);
}
