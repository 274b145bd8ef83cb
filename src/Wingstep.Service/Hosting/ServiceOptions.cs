using Wingstep.Protocol;
using Wingstep.Service.Scores;
using Wingstep.Service.Storage;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Hosting;

/// <summary>What one run of the service is configured with. The keys default to the shipped deployment's.</summary>
public sealed record ServiceOptions
{
    /// <summary>
    /// Where the data is: a SQLite file (created with its tables when missing), or a PostgreSQL connection
    /// string (<c>postgres://…</c> or <c>Host=…;…</c>); see <see cref="DatabaseTarget"/>.
    /// </summary>
    public required string DatabasePath { get; init; }

    public WireMode Encoding { get; init; } = WireMode.Plain;

    /// <summary>AES key and IV and the codec alphabet; a game embedding the service hands over its own.</summary>
    public WireKeys Keys { get; init; } = new();

    /// <summary>Allows <c>/gem/add</c> and the payment page, which hand out gems for nothing; off unless asked for.</summary>
    public bool Sandbox { get; init; }

    /// <summary>The app id the packs of a new catalogue carry.</summary>
    public string CatalogueAppId { get; init; } = "540000";

    /// <summary>Largest request body accepted; larger ones get 413.</summary>
    public int MaxBodyBytes { get; init; } = 64 * 1024;

    /// <summary>
    /// Signs the payment page's forms. Null: a random one for this run, which is right for one node; nodes
    /// behind one address must share one, or a form shown by one is refused by another.
    /// </summary>
    public string? PaymentSecret { get; init; }

    /// <summary>How long a shown payment form can still be sent.</summary>
    public TimeSpan PaymentFormLifetime { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>Logins one client address may make per minute; past it, 429.</summary>
    public int LoginsPerMinute { get; init; } = 120;

    /// <summary>Replays submitted runs before their scores count; without one the score endpoints refuse every score.</summary>
    public IRunVerifier? Verifier { get; init; }

    /// <summary>
    /// How long a stopping node keeps serving while it says it is not ready, so a balancer moves away first.
    /// None by default: a program embedding the service stops it when nothing is left to send.
    /// </summary>
    public TimeSpan ShutdownDrain { get; init; } = TimeSpan.Zero;

    /// <summary>How long the requests in flight at the end of the drain may take before they are cut off.</summary>
    public TimeSpan ShutdownGrace { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Serves metrics for Prometheus at <c>/metrics</c>; off by default, since anyone who reaches the node can read them.</summary>
    public bool Metrics { get; init; }

    /// <summary>Throws with a message fit for the command line when a value cannot work.</summary>
    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(DatabasePath)) throw new ArgumentException("The database path is empty.");
        if (System.Text.Encoding.UTF8.GetByteCount(Keys.AesIV) != 16)
            throw new ArgumentException("The AES IV must be 16 bytes of UTF-8 text.");
        if (Keys.AesKey.Length == 0) throw new ArgumentException("The AES key is empty.");
        _ = Keys.Codec;
        if (MaxBodyBytes <= 0) throw new ArgumentException("The body limit must be positive.");
        if (PaymentSecret is { Length: < 16 })
            throw new ArgumentException("The payment secret must be at least 16 characters.");
        if (PaymentFormLifetime <= TimeSpan.Zero) throw new ArgumentException("The payment form lifetime must be positive.");
        if (LoginsPerMinute <= 0) throw new ArgumentException("The login limit must be at least 1 per minute.");
        if (ShutdownDrain < TimeSpan.Zero || ShutdownGrace < TimeSpan.Zero)
            throw new ArgumentException("The shutdown drain and grace times cannot be negative.");
        DatabaseTarget.Parse(DatabasePath);
    }

    /// <summary>The options without their secrets (key, IV, payment secret, database password), fit for a log line.</summary>
    public override string ToString()
    {
        string database;
        try
        {
            database = DatabaseTarget.Parse(DatabasePath).Description;
        }
        catch (ArgumentException)
        {
            database = "(a database address that cannot be read)";
        }

        return $"{database}, {Encoding} encoding, sandbox {(Sandbox ? "on" : "off")}";
    }
}
