using System.Text.Json.Nodes;

/// <summary>A request that repeats for as long as the application runs; identified by its URL.</summary>
public sealed class HeartRequest(string URL, JsonObject Data, float WaitTime, float CheckTime, Action<string?, JsonObject?>? CallBack)
{
    public string URL { get; } = URL;

    /// <summary>Sent each time as it is, so later changes show in later requests.</summary>
    public JsonObject Data { get; } = Data;

    /// <summary>Seconds left before the next request may go out; counted down on fixed steps, below zero too.</summary>
    public float WaitTime { get; set; } = WaitTime;

    /// <summary>The interval in seconds.</summary>
    public float CheckTime { get; } = CheckTime;

    /// <summary>Called with the reply's code text and the whole reply, for each reply with status 200.</summary>
    public Action<string?, JsonObject?>? CallBack { get; } = CallBack;

    /// <summary>Replies with status 200 received so far.</summary>
    public int HeartId { get; set; }

    /// <summary>No request of this heartbeat is in flight.</summary>
    public bool CanSend { get; set; } = true;
}
