using Wingstep.Engine.Replay;
using Wingstep.Service.Scores;
using Wingstep.Tests.Shared;

namespace Wingstep.Verifier.Tests;

/// <summary>Genuine runs, recorded in this process by playing the real game headless to its first game over.</summary>
internal static class RecordedRuns
{
    public const string Account = "10001";
    public const string Ticket = "ticket-of-10001";

    private static readonly Lazy<RunRecording> Tapping = new(() => Record(seed: 5, tapEvery: 45));
    private static readonly Lazy<RunRecording> Idle = new(() => Record(seed: 3, tapEvery: 0));
    private static readonly Lazy<RunRecording> Bot = new(() => Record(seed: 5, tapEvery: 45, autoplay: true));

    /// <summary>Taps at fixed frames until the player dies: a few points.</summary>
    public static RunRecording TappingGame => Tapping.Value;

    /// <summary>One tap to start and one to jump, then nothing until the player is carried out of view.</summary>
    public static RunRecording IdleGame => Idle.Value;

    /// <summary>The tapping game, recorded as one whose input a program gave.</summary>
    public static RunRecording BotGame => Bot.Value;

    /// <summary>The claim of a run as its player makes it.</summary>
    public static RunClaim Claim(RunRecording run) => new(run.ToBytes(), run.FinalScore, Account, Ticket);

    private static RunRecording Record(int seed, int tapEvery, bool autoplay = false) =>
        GenuineRuns.Record(seed, Account, Ticket, frame => frame is 120 or 240 || (tapEvery > 0 && frame > 120 && frame % tapEvery == 0), autoplay);
}
