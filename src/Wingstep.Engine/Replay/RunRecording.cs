using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Wingstep.Engine.Storage;

namespace Wingstep.Engine.Replay;

/// <summary>
/// One recorded run: what decides its course (the game version it was played with, the seed, the preferences it
/// started from, every frame's duration and input, what it read of the device's clock) and how it ended (the final score, the account that played it and
/// the ticket the service issued it for the run, whether a program gave the input).
/// Stored gzip-compressed: "WSRN", the format version, the header, the frames (<see cref="FrameCodec"/>) and a
/// SHA-256 of all of it, so damage anywhere is found before a frame is played.
/// </summary>
public sealed class RunRecording
{
    public const int FormatVersion = 2;

    // Limits a damaged or hostile file cannot pass: a day of frames, a generous unpacked size.
    public const int MaxFrames = 24 * 60 * 60 * 60;
    private const int MaxUnpackedBytes = 32 << 20;
    private const int MaxTextBytes = 4096;
    private const int MaxPreferences = 1024;

    private static readonly byte[] Magic = "WSRN"u8.ToArray();
    private static readonly byte[] GzipMagic = [0x1f, 0x8b];

    public required string GameVersion { get; init; }

    public required int Seed { get; init; }

    /// <summary>When the run started, in the time zone it was played in: the replay's wall clock starts there.</summary>
    public required DateTimeOffset StartedAt { get; init; }

    /// <summary>The clock of <see cref="RecordedFrame.Ticks"/>.</summary>
    public required int TicksPerSecond { get; init; }

    /// <summary>The score the game had when the recording was taken.</summary>
    public required int FinalScore { get; init; }

    /// <summary>The account that played the run; empty when it was played without one.</summary>
    public required string Account { get; init; }

    /// <summary>The one-use ticket the service issued to <see cref="Account"/> for claiming the run; empty without one.</summary>
    public string Ticket { get; init; } = "";

    /// <summary>Whether a program rather than a player gave the input.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Whether the device could share (a screen to capture): the game offers its share panel only then.</summary>
    public bool SharingAvailable { get; init; }

    /// <summary>The preferences as the run found them.</summary>
    public required MemoryPreferenceStore Preferences { get; init; }

    public required IReadOnlyList<RecordedFrame> Frames { get; init; }

    /// <summary>What the run took from the device's clock, by frame (<see cref="RunWallClock"/>).</summary>
    public IReadOnlyList<ClockReading> ClockReadings { get; init; } = [];

    /// <summary>The duration the world is stepped with for a frame of this recording.</summary>
    public float SecondsOf(RecordedFrame frame) => frame.Ticks / (float)TicksPerSecond;

    /// <summary>Seconds of play: the sum of the frames' durations.</summary>
    public double Duration => Frames.Sum(static f => (long)f.Ticks) / (double)TicksPerSecond;

    /// <summary>
    /// The identity of what was played in <paramref name="frames"/>: the seed, the clock and those frames alone. The
    /// rest of the header (account, ticket, score, date, preferences) and the frames around them leave it unchanged,
    /// so an edited copy of a run is still the same run.
    /// </summary>
    public byte[] PlayDigest(Range frames)
    {
        var (start, length) = frames.GetOffsetAndLength(Frames.Count);
        using var plain = new MemoryStream();
        using (var writer = new BinaryWriter(plain, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Seed);
            writer.Write(TicksPerSecond);
            writer.Write7BitEncodedInt(length);
            FrameCodec.Write(writer, [.. Frames.Skip(start).Take(length)]);
        }
        return SHA256.HashData(plain.ToArray());
    }

    public byte[] ToBytes()
    {
        var body = Body();
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write(body);
            gzip.Write(SHA256.HashData(body));
        }
        return packed.ToArray();
    }

    private byte[] Body()
    {
        using var plain = new MemoryStream();
        using (var writer = new BinaryWriter(plain, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write((ushort)FormatVersion);
            WriteText(writer, GameVersion);
            writer.Write(Seed);
            writer.Write(StartedAt.UtcTicks);
            writer.Write((short)StartedAt.Offset.TotalMinutes);
            writer.Write(TicksPerSecond);
            writer.Write(FinalScore);
            WriteText(writer, Account);
            WriteText(writer, Ticket);
            writer.Write(Autoplay);
            writer.Write(SharingAvailable);
            var entries = Preferences.Entries().OrderBy(static e => e.Key, StringComparer.Ordinal).ToList();
            writer.Write7BitEncodedInt(entries.Count);
            foreach (var (key, value) in entries)
            {
                WriteText(writer, key);
                writer.Write(value.IsText);
                if (value.Text is { } text) WriteText(writer, text);
                else writer.Write(value.Int);
            }
            writer.Write7BitEncodedInt(Frames.Count);
            FrameCodec.Write(writer, Frames);
            WriteClockReadings(writer, ClockReadings);
        }
        return plain.ToArray();
    }

    /// <summary>Writes the file atomically: a temp file beside it, on disk before it is renamed over the old one.</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(ToBytes());
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Reads a file; throws <see cref="RecordingException"/> with the reason when it cannot be played.</summary>
    public static RunRecording Load(string path) => Read(File.ReadAllBytes(path));

    /// <summary>
    /// Reads a recording; throws <see cref="RecordingException"/> with the reason when it cannot be played, or when
    /// it holds more than <paramref name="maxFrames"/> frames (refused before they are unpacked, so a small hostile
    /// file cannot make a reader set aside room for millions).
    /// </summary>
    public static RunRecording Read(ReadOnlySpan<byte> file, int maxFrames = MaxFrames)
    {
        if (!file.StartsWith(GzipMagic)) throw new RecordingException("it is not a recording");
        var body = Unpack(file);
        // The unpacker does not look at gzip's own trailer; its last field, the unpacked length, shows a cut end.
        if (file.Length < 18 || BinaryPrimitives.ReadUInt32LittleEndian(file[^4..]) != (uint)body.Length) throw new RecordingException("it is truncated or corrupt");
        if (body.Length < Magic.Length || !body.AsSpan(0, Magic.Length).SequenceEqual(Magic)) throw new RecordingException("it is not a recording");
        if (body.Length < Magic.Length + 2 + SHA256.HashSizeInBytes) throw new RecordingException("it is truncated");
        var format = BitConverter.ToUInt16(body, Magic.Length);
        if (format != FormatVersion)
        {
            throw new RecordingException($"it is in recording format {format}, and this build reads format {FormatVersion}");
        }
        var content = body.AsSpan(0, body.Length - SHA256.HashSizeInBytes);
        if (!SHA256.HashData(content).AsSpan().SequenceEqual(body.AsSpan(content.Length)))
        {
            // A file cut short inside its gzip stream unpacks to less, which shows here as a wrong digest.
            throw new RecordingException("it is truncated or corrupt");
        }
        try
        {
            using var reader = new BinaryReader(new MemoryStream(body, 0, content.Length), Encoding.UTF8);
            reader.ReadBytes(Magic.Length + 2);
            var recording = ReadHeaderAndFrames(reader, Math.Min(maxFrames, MaxFrames));
            if (reader.BaseStream.Position != content.Length) throw new RecordingException("it is corrupt");
            return recording;
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or DecoderFallbackException)
        {
            throw new RecordingException("it is corrupt");
        }
    }

    private static RunRecording ReadHeaderAndFrames(BinaryReader reader, int maxFrames)
    {
        var gameVersion = ReadText(reader);
        var seed = reader.ReadInt32();
        var startedAt = ReadDate(reader);
        var ticksPerSecond = reader.ReadInt32();
        if (ticksPerSecond < 1) throw new RecordingException("it is corrupt");
        var finalScore = reader.ReadInt32();
        var account = ReadText(reader);
        var ticket = ReadText(reader);
        var autoplay = reader.ReadBoolean();
        var sharingAvailable = reader.ReadBoolean();
        var count = reader.Read7BitEncodedInt();
        if (count is < 0 or > MaxPreferences) throw new RecordingException("it is corrupt");
        var preferences = new MemoryPreferenceStore();
        for (var i = 0; i < count; i++)
        {
            var key = ReadText(reader);
            if (reader.ReadBoolean()) preferences.SetString(key, ReadText(reader));
            else preferences.SetInt(key, reader.ReadInt32());
        }
        preferences.Save();
        var frames = reader.Read7BitEncodedInt();
        if (frames < 0) throw new RecordingException("it is corrupt");
        if (frames > maxFrames) throw new RecordingException($"it holds {frames} frames, more than the {maxFrames} allowed");
        return new RunRecording
        {
            GameVersion = gameVersion,
            Seed = seed,
            StartedAt = startedAt,
            TicksPerSecond = ticksPerSecond,
            FinalScore = finalScore,
            Account = account,
            Ticket = ticket,
            Autoplay = autoplay,
            SharingAvailable = sharingAvailable,
            Preferences = preferences,
            Frames = FrameCodec.Read(reader, frames),
            ClockReadings = ReadClockReadings(reader, frames),
        };
    }

    // Each reading as the frames and milliseconds since the one before: a few bytes, as readings are rare.
    private static void WriteClockReadings(BinaryWriter writer, IReadOnlyList<ClockReading> readings)
    {
        writer.Write7BitEncodedInt(readings.Count);
        var (frame, offset) = (0L, 0L);
        foreach (var reading in readings)
        {
            writer.Write7BitEncodedInt64(reading.Frame - frame);
            writer.Write7BitEncodedInt64(ZigZag(reading.OffsetMilliseconds - offset));
            (frame, offset) = (reading.Frame, reading.OffsetMilliseconds);
        }
    }

    // A run reads the clock at most once a frame (frame 0 is before the first step), so a reading past the last
    // frame, or more readings than frames, is damage.
    private static List<ClockReading> ReadClockReadings(BinaryReader reader, int frames)
    {
        var count = reader.Read7BitEncodedInt();
        if (count < 0 || count > frames + 1) throw new RecordingException("it is corrupt");
        var readings = new List<ClockReading>(count);
        var (frame, offset) = (0L, 0L);
        for (var i = 0; i < count; i++)
        {
            var step = reader.Read7BitEncodedInt64();
            if (step < 0 || (i > 0 && step == 0) || frame + step > frames) throw new RecordingException("it is corrupt");
            frame += step;
            offset += UnZigZag(reader.Read7BitEncodedInt64());
            readings.Add(new ClockReading(frame, offset));
        }
        return readings;
    }

    private static long ZigZag(long value) => (value << 1) ^ (value >> 63);

    private static long UnZigZag(long value) => (long)((ulong)value >> 1) ^ -(value & 1);

    private static DateTimeOffset ReadDate(BinaryReader reader)
    {
        var utcTicks = reader.ReadInt64();
        var offset = TimeSpan.FromMinutes(reader.ReadInt16());
        if (utcTicks < DateTime.MinValue.Ticks || utcTicks > DateTime.MaxValue.Ticks || offset.Duration() > TimeSpan.FromHours(14)) throw new RecordingException("it is corrupt");
        try
        {
            return new DateTimeOffset(utcTicks, TimeSpan.Zero).ToOffset(offset);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new RecordingException("it is corrupt");
        }
    }

    private static byte[] Unpack(ReadOnlySpan<byte> file)
    {
        using var input = new MemoryStream(file.ToArray());
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[81920];
        try
        {
            int read;
            while ((read = gzip.Read(buffer)) > 0)
            {
                if (output.Length + read > MaxUnpackedBytes) throw new RecordingException("it is larger than any recording");
                output.Write(buffer, 0, read);
            }
        }
        catch (InvalidDataException)
        {
            throw new RecordingException("it is corrupt");
        }
        return output.ToArray();
    }

    private static void WriteText(BinaryWriter writer, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > MaxTextBytes) throw new ArgumentException($"A text of {bytes.Length} bytes does not fit in a recording.", nameof(text));
        writer.Write7BitEncodedInt(bytes.Length);
        writer.Write(bytes);
    }

    private static string ReadText(BinaryReader reader)
    {
        var length = reader.Read7BitEncodedInt();
        if (length is < 0 or > MaxTextBytes) throw new RecordingException("it is corrupt");
        var bytes = reader.ReadBytes(length);
        if (bytes.Length != length) throw new EndOfStreamException();
        return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
    }
}
