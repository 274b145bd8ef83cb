namespace NetCore;

/// <summary>One posted message, kept in the pending list until it is answered or given up.</summary>
public sealed class SendMsg(int sendTag, int timeOut, string url, string reqParam, string showParam, bool canSend, int reTrycnt)
{
    /// <summary>Message class: -1 heartbeat, 3 service request; see the request manager.</summary>
    public int SendTag { get; } = sendTag;

    /// <summary>Time limit in milliseconds for the next exchange of this message.</summary>
    public int timeOut { get; set; } = timeOut;

    /// <summary>Endpoint URL, also the key of the reply's handlers.</summary>
    public string URL { get; } = url;

    /// <summary>Wire form: the request body.</summary>
    public string ReqParam { get; } = reqParam;

    /// <summary>Log form; never sent. The token's value is masked in it.</summary>
    public string ShowParam { get; } = showParam;

    /// <summary>True when posted; false while one of its exchanges runs.</summary>
    public bool CanSend { get; set; } = canSend;

    /// <summary>Sends still allowed.</summary>
    public int ReTrycnt { get; set; } = reTrycnt;
}
