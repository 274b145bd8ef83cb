using System.Diagnostics;
using System.Threading.Channels;
using Wingstep.Service.Scores;
using Wingstep.Service.Telemetry;

namespace Wingstep.Verifier;

/// <summary>
/// Replays claims on a few lanes of their own: each lane is a thread with its own copy of the game (a load
/// context), so replays run side by side, away from request threads and from a game this process plays itself.
/// Claims wait in a bounded queue; when it is full a claim is refused at once rather than piling up.
/// </summary>
public sealed class IsolatedRunVerifier : IRunVerifier, IDisposable
{
    private readonly Channel<Job> _queue;
    private readonly Thread[] _lanes;
    private readonly VerifierSettings _settings;

    /// <summary>With the default settings; the constructor a standalone service finds when it loads the verifier by its file.</summary>
    public IsolatedRunVerifier()
        : this(new VerifierSettings())
    {
    }

    public IsolatedRunVerifier(VerifierSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        ArgumentOutOfRangeException.ThrowIfLessThan(_settings.Lanes, 1);
        _queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(_settings.QueueCapacity) { SingleWriter = false });
        var folder = Path.GetDirectoryName(typeof(IsolatedRunVerifier).Assembly.Location)!;
        _lanes = new Thread[_settings.Lanes];
        for (var i = 0; i < _lanes.Length; i++)
        {
            // Each lane loads its copy of the game itself, so making the verifier (at a service's start) costs no more
            // than starting its threads.
            _lanes[i] = new Thread(() => RunLane(LoadCheck(folder))) { IsBackground = true, Name = $"run verifier {i + 1}" };
            _lanes[i].Start();
        }
    }

    public Task<RunVerdict> VerifyAsync(RunClaim claim, CancellationToken cancellation = default)
    {
        var job = new Job(claim, new TaskCompletionSource<RunVerdict>(TaskCreationOptions.RunContinuationsAsynchronously), cancellation);
        if (!_queue.Writer.TryWrite(job)) return Task.FromResult(RunVerdict.NoRoom());
        ServiceMetrics.VerifierQueue.Add(1);
        return job.Verdict.Task;
    }

    /// <summary>Takes no more claims and waits until the lanes have replayed those already queued.</summary>
    public void Dispose()
    {
        _queue.Writer.TryComplete();
        foreach (var lane in _lanes) lane.Join();
    }

    private void RunLane(Check check)
    {
        var budget = (long)_settings.TimeBudget.TotalMilliseconds;
        while (_queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (_queue.Reader.TryRead(out var job))
            {
                ServiceMetrics.VerifierQueue.Add(-1);
                if (job.Cancellation.IsCancellationRequested)
                {
                    job.Verdict.TrySetCanceled(job.Cancellation);
                    continue;
                }
                var started = Stopwatch.GetTimestamp();
                try
                {
                    var (refusal, frames, digest) = check(job.Claim.Recording, job.Claim.Score, job.Claim.Account, job.Claim.Ticket, _settings.MaxFrames, _settings.FramesPerPoint, budget);
                    job.Verdict.TrySetResult(refusal is null ? RunVerdict.Accept(frames, digest!) : RunVerdict.Refuse(refusal, frames));
                }
                catch (Exception e)
                {
                    // A run that breaks the game is refused, and the lane goes on with the next.
                    job.Verdict.TrySetResult(RunVerdict.Refuse($"The run could not be replayed ({e.GetType().Name})."));
                }
                finally
                {
                    ServiceMetrics.VerifierRunTime.Record(Stopwatch.GetElapsedTime(started).TotalSeconds);
                }
            }
        }
    }

    /// <summary>The lane's replay in a load context of its own; a lane that cannot load the game refuses what it is given, saying why.</summary>
    private static Check LoadCheck(string folder)
    {
        try
        {
            return LoadCheckFrom(folder);
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or TypeLoadException or MissingMethodException or ArgumentException)
        {
            var reason = $"The verifier could not load the game from '{folder}': {e.Message}";
            return (_, _, _, _, _, _, _) => (reason, 0, null);
        }
    }

    private static Check LoadCheckFrom(string folder)
    {
        var context = new LaneLoadContext(folder);
        var assembly = context.LoadFromAssemblyName(typeof(ReplayCheck).Assembly.GetName());
        var method = assembly.GetType(typeof(ReplayCheck).FullName!, throwOnError: true)!.GetMethod(nameof(ReplayCheck.Run))!;
        return method.CreateDelegate<Check>();
    }

    private delegate (string? Refusal, int Frames, byte[]? Digest) Check(byte[] file, int claimedScore, string account, string ticket, int maxFrames, int framesPerPoint, long budgetMilliseconds);

    private sealed record Job(RunClaim Claim, TaskCompletionSource<RunVerdict> Verdict, CancellationToken Cancellation);
}
