/*
 * Checks that a run recording survives being written to bytes and read back, that repeated frames
 * pack small, and that unreadable files are refused with an exact reason. Sample builds the
 * recording the tests start from, ToBytes packs it and RunRecording.Read unpacks it. The refusal
 * cases come from Damaged, whose functions either alter a good file's bytes or ignore them and
 * supply a file of their own.
 */
using System.IO.Compression;
using System.Numerics;
using Wingstep.Engine.Input;
using Wingstep.Engine.Rendering;
using Wingstep.Engine.Replay;
using Wingstep.Engine.Storage;

namespace Wingstep.Engine.Tests.Replay;

public sealed class RunRecordingFileTests
{
    private static readonly ScreenSize Portrait = new(540, 960);

    // Every kind of change the format packs: repeats, taps and back presses on otherwise repeated frames, pointer
    // moves in sixteenths of a pixel (negative ones too), held and released, resizes, zero and long durations.
    private static readonly RecordedFrame[] EdgeFrames =
    [
        new(Portrait, 17, default),
        new(Portrait, 17, default),
        new(Portrait, 17, new InputSample(Vector2.Zero, false, TapPressed: true)),
        new(Portrait, 17, new InputSample(Vector2.Zero, false, BackPressed: true)),
        new(Portrait, 16, new InputSample(new Vector2(270.0625f, -3.5f), true)),
        new(Portrait, 16, new InputSample(new Vector2(270.0625f, -3.5f), true)),
        new(Portrait, 0, new InputSample(new Vector2(12f, 999.9375f), false)),
        new(new ScreenSize(1280, 720), 100, new InputSample(new Vector2(12f, 999.9375f), false, true, true)),
        new(new ScreenSize(1280, 720), 100, new InputSample(new Vector2(12f, 999.9375f), false)),
    ];

    [Fact]
    public void A_recording_reads_back_field_for_field_and_frame_for_frame()
    {
        var recording = Sample(EdgeFrames);

        var read = RunRecording.Read(recording.ToBytes());

        Assert.Equal(("1.2.3+abc", -42, 1000, 31, "10007", "t-1", true, true),
            (read.GameVersion, read.Seed, read.TicksPerSecond, read.FinalScore, read.Account, read.Ticket, read.Autoplay, read.SharingAvailable));
        // The frames must match exactly, without tolerance: the pointer positions are whole
        // sixteenths, such as 270.0625 = 4321/16, which a float holds without rounding.
        Assert.Equal(EdgeFrames, read.Frames);
        Assert.Equal(EdgeReadings, read.ClockReadings);
        // DateTimeOffset equality compares only the instant, so 21:05:30 at +8 would equal
        // 13:05:30 at +0; the offset is compared separately to prove that it is kept too.
        Assert.Equal((new DateTimeOffset(2026, 12, 24, 21, 5, 30, TimeSpan.FromHours(8)), TimeSpan.FromHours(8)), (read.StartedAt, read.StartedAt.Offset));
        Assert.Equal(9, read.Preferences.GetInt("HIGHSCORE"));
        Assert.Equal("角色", read.Preferences.GetString("TAMLO_CURRENT_CHARACTER"));
        Assert.Equal(2, read.Preferences.Count);
    }

    [Fact]
    public void Repeated_frames_cost_next_to_nothing()
    {
        // The tap at frame 1800 splits the run of equal frames in two, and the empty list of
        // readings keeps clock data out of the size. Under 200 bytes for 3600 frames is less than
        // half a bit per frame.
        var minute = Enumerable.Repeat(new RecordedFrame(Portrait, 1, default), 3600).ToArray();
        minute[1800] = minute[1800] with { Input = new InputSample(Vector2.Zero, false, TapPressed: true) };

        Assert.True(Sample(minute, []).ToBytes().Length < 200);
    }

    /// <summary>
    /// Each row holds a case name, a function from the good file's bytes to the bad file's, and the
    /// exact message expected. The last two rows are well-formed files with impossible content:
    /// EdgeFrames has 9 frames, so a reading may stand at 0 to 9 but not at 10, and no two readings
    /// may share a frame.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "a text file", _ => "hello, world\n"u8.ToArray(), "it is not a recording" },
        { "an empty file", _ => [], "it is not a recording" },
        { "gzip of something else", _ => Gzip("{\"score\": 12}"u8.ToArray()), "it is not a recording" },
        { "cut in half", b => b[..(b.Length / 2)], "it is truncated or corrupt" },
        { "its last bytes cut", b => b[..^12], "it is truncated or corrupt" },
        { "a byte changed in the middle", b => Flip(b, b.Length / 2), "it is corrupt" },
        { "a newer format", _ => Gzip([.. "WSRN"u8, 3, 0, .. new byte[40]]), "it is in recording format 3, and this build reads format 2" },
        { "a clock reading past its last frame", _ => Sample(EdgeFrames, [new(10, 0)]).ToBytes(), "it is corrupt" },
        { "two clock readings in one frame", _ => Sample(EdgeFrames, [new(2, 0), new(2, 5)]).ToBytes(), "it is corrupt" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_file_that_cannot_be_played_is_refused_with_the_reason(string what, Func<byte[], byte[]> damage, string reason)
    {
        // Built outside Assert.Throws, so an exception while making the damaged file fails the
        // test instead of passing for a refusal by Read.
        var file = damage(Sample(EdgeFrames).ToBytes());

        var refusal = Assert.Throws<RecordingException>(() => RunRecording.Read(file));

        // Assert.True with a message of its own, so that a failure names the damaged case beside
        // the reason actually given.
        Assert.True(refusal.Message == reason, $"{what}: {refusal.Message}");
    }

    // Readings from before the first frame to the last one, the device's clock ahead and behind the run's.
    private static readonly ClockReading[] EdgeReadings = [new(0, 3), new(3, -1500), new(4, 7_200_000), new(9, -86_400_000_000)];

    /// <summary>
    /// Without readings of its own a recording gets EdgeReadings, whose last one stands at 9, so a
    /// caller passing fewer than 9 frames must pass readings that fit them.
    /// </summary>
    private static RunRecording Sample(IReadOnlyList<RecordedFrame> frames, IReadOnlyList<ClockReading>? readings = null)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt("HIGHSCORE", 9);
        preferences.SetString("TAMLO_CURRENT_CHARACTER", "角色");
        return new RunRecording
        {
            GameVersion = "1.2.3+abc",
            Seed = -42,
            StartedAt = new DateTimeOffset(2026, 12, 24, 21, 5, 30, TimeSpan.FromHours(8)),
            TicksPerSecond = 1000,
            FinalScore = 31,
            Account = "10007",
            Ticket = "t-1",
            Autoplay = true,
            SharingAvailable = true,
            Preferences = preferences,
            Frames = frames,
            ClockReadings = readings ?? EdgeReadings,
        };
    }

    private static byte[] Gzip(byte[] content)
    {
        using var packed = new MemoryStream();
        // The gzip stream must be disposed before the bytes are taken, since it writes its last
        // block and trailer only then. That also closes the memory stream, whose ToArray still
        // works afterwards.
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal)) gzip.Write(content);
        return packed.ToArray();
    }

    private static byte[] Flip(byte[] bytes, int index)
    {
        var copy = bytes.ToArray();
        // XOR with a nonzero mask changes the byte whatever its value, so the damage is never a
        // no-op; working on a copy leaves the caller's array as it was.
        copy[index] ^= 0x5a;
        return copy;
    }
}
