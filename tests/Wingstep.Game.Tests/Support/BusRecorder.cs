namespace Wingstep.Game.Tests.Support;

/// <summary>Every broadcast of the bus's events, in order, with its argument array.</summary>
public sealed class BusRecorder
{
    public BusRecorder(SMGameManager bus)
    {
        foreach (var id in Enum.GetValues<EventID>())
        {
            if (id != EventID.RefreshNetMask) bus.AddEventListener(id, args => Events.Add((id, args)));
        }
    }

    public List<(EventID Id, object?[]? Args)> Events { get; } = [];

    public IEnumerable<EventID> Ids => Events.Select(e => e.Id);
}
