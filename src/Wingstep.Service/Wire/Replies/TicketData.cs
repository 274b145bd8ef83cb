namespace Wingstep.Service.Wire.Replies;

/// <summary>A one-use ticket to claim a run with.</summary>
public sealed record TicketData(string Ticket);
