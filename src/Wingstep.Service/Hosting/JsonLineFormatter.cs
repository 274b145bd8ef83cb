using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;

namespace Wingstep.Service.Hosting;

/// <summary>
/// Console lines for a log collector: one JSON object a line with <c>time</c> (UTC), <c>level</c>,
/// <c>category</c>, <c>message</c>, and where known <c>path</c> and <c>status</c> of the request it concerns and
/// the <c>exception</c>. The path comes from the request's log scope, which holds the path alone, never its query
/// or body, and nothing here logs a token, a password or the payment secret in any format.
/// </summary>
internal sealed class JsonLineFormatter() : ConsoleFormatter(FormatterName)
{
    public const string FormatterName = "wingstep-json";

    /// <summary>A collector reads these lines, no browser: the relaxed escaping keeps them readable.</summary>
    private static readonly JsonWriterOptions Writing = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Sends the console log through this formatter.</summary>
    public static void Use(ILoggingBuilder logging)
    {
        logging.AddConsole(console => console.FormatterName = FormatterName);
        logging.AddConsoleFormatter<JsonLineFormatter, ConsoleFormatterOptions>(format => format.IncludeScopes = true);
    }

    public override void Write<TState>(in LogEntry<TState> entry, IExternalScopeProvider? scopeProvider, TextWriter textWriter)
    {
        var message = entry.Formatter(entry.State, entry.Exception);
        if (string.IsNullOrEmpty(message) && entry.Exception is null) return;

        var path = default(string);
        var status = default(string);
        Look(entry.State, ref path, ref status);
        scopeProvider?.ForEachScope((scope, _) => Look(scope, ref path, ref status), (object?)null);

        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, Writing))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("level", Level(entry.LogLevel));
            json.WriteString("category", entry.Category);
            json.WriteString("message", message);
            if (path is not null) json.WriteString("path", path);
            if (status is not null && int.TryParse(status, out var code)) json.WriteNumber("status", code);
            if (entry.Exception is { } exception) json.WriteString("exception", exception.ToString());
            json.WriteEndObject();
        }

        textWriter.Write(Encoding.UTF8.GetString(buffer.WrittenSpan));
        textWriter.Write('\n');
    }

    /// <summary>Takes the request's path and status from a line's values or a scope's, the innermost kept.</summary>
    private static void Look(object? values, ref string? path, ref string? status)
    {
        if (values is not IEnumerable<KeyValuePair<string, object?>> pairs) return;
        foreach (var (key, value) in pairs)
        {
            if (value is null) continue;
            switch (key)
            {
                case "Path" or "RequestPath":
                    path ??= value.ToString();
                    break;
                case "StatusCode" or "Status":
                    status ??= value.ToString();
                    break;
            }
        }
    }

    private static string Level(LogLevel level) => level switch
    {
        LogLevel.Trace => "trace",
        LogLevel.Debug => "debug",
        LogLevel.Information => "information",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        LogLevel.Critical => "critical",
        _ => "none",
    };
}
