/*
 * Keeps one combined delegate per URL in each of two maps, which ReceiveCallBack looks up by the
 * message's URL, so a handler registered twice runs twice per reply.
 */
using System.Text.Json.Nodes;

namespace NetCore;

/// <summary>The reply handlers registered by URL: success handlers get <c>data</c>, error handlers the whole reply.</summary>
public sealed partial class HttpManager
{
    public void RegisterDataCallBack(string URL, Action<JsonObject?>? action, Action<JsonObject?>? errorAction)
    {
        Add(RPC, URL, action);
        Add(RPC_error, URL, errorAction);
    }

    public void ReMoveDataCallback(string URL, Action<JsonObject?>? action, Action<JsonObject?>? errorAction)
    {
        // Removing the last handler stores null but keeps the key, so later replies pass without
        // the unregistered-message warning.
        if (RPC.TryGetValue(URL, out var success)) RPC[URL] = success - action;
        if (RPC_error.TryGetValue(URL, out var error)) RPC_error[URL] = error - errorAction;
    }

    private static void Add(Dictionary<string, Action<JsonObject?>?> map, string url, Action<JsonObject?>? handler)
    {
        if (map.TryGetValue(url, out var existing)) map[url] = existing + handler;
        else if (handler is not null) map[url] = handler;
    }
}
