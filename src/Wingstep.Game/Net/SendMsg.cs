using System.Text.Json.Nodes;

namespace NetCore;

/// <summary>One posted message, kept in the pending list until it is answered or given up.</summary>
public sealed class SendMsg
{
    private readonly RequestForm _form;
    private string? _shown;

    public SendMsg(int sendTag, int timeOut, string url, string reqParam, string showParam, bool canSend, int reTrycnt)
        : this(sendTag, timeOut, url, RequestForm.Plain(reqParam), canSend, reTrycnt)
    {
        _shown = showParam;
    }

    internal SendMsg(int sendTag, int timeOut, string url, RequestForm form, bool canSend, int reTrycnt)
    {
        SendTag = sendTag;
        this.timeOut = timeOut;
        URL = url;
        _form = form;
        CanSend = canSend;
        ReTrycnt = reTrycnt;
    }

    /// <summary>Message class: -1 heartbeat, 3 service request; see the request manager.</summary>
    public int SendTag { get; }

    /// <summary>Time limit in milliseconds for the next exchange of this message.</summary>
    public int timeOut { get; set; }

    /// <summary>Endpoint URL, also the key of the reply's handlers.</summary>
    public string URL { get; }

    /// <summary>Wire form: the request body.</summary>
    public string ReqParam => _form.Wire;

    /// <summary>Log form, built on first use; never sent. The token's value is masked in it.</summary>
    public string ShowParam => _shown ??= _form.Show();

    /// <summary>True when posted; false while one of its exchanges runs.</summary>
    public bool CanSend { get; set; }

    /// <summary>Sends still allowed.</summary>
    public int ReTrycnt { get; set; }

    /// <summary>
    /// Runs with the whole reply after the address's error handlers when the service refuses this very message:
    /// what one request owns (the hearts a spend paid for) is undone for its own refusal, never for another's.
    /// </summary>
    internal Action<JsonObject?>? Refused { get; init; }

    /// <summary>Runs when this message is given up: every send failed or timed out, so no answer will come.</summary>
    internal Action? GivenUp { get; init; }
}
