using System.Numerics;
using Wingstep.Engine.Input;
using Wingstep.Engine.Rendering;

namespace Wingstep.Engine.Replay;

/// <summary>
/// The frames of a recording as bytes. Most frames repeat the one before (same duration, same window, pointer
/// where it was, nothing pressed), so each entry is the number of such quiet frames before it, a byte of flags
/// saying what changed in this frame, and only the values that changed, as differences.
/// </summary>
internal static class FrameCodec
{
    private const byte TicksChanged = 1 << 0;
    private const byte PointerMoved = 1 << 1;
    private const byte Held = 1 << 2;
    private const byte Tap = 1 << 3;
    private const byte Back = 1 << 4;
    private const byte ScreenChanged = 1 << 5;
    private const byte End = 1 << 7;
    private const byte Known = TicksChanged | PointerMoved | Held | Tap | Back | ScreenChanged;

    // Sizes no window reaches; a recording that claims more is damaged.
    private const int LargestScreen = 1 << 15;

    public static void Write(BinaryWriter output, IReadOnlyList<RecordedFrame> frames)
    {
        var previous = default(Snapshot);
        var quiet = 0;
        foreach (var frame in frames)
        {
            var current = Snapshot.Of(frame);
            if (current == previous && !frame.Input.TapPressed && !frame.Input.BackPressed)
            {
                quiet++;
                continue;
            }
            var flags = current.Held ? Held : (byte)0;
            if (current.Ticks != previous.Ticks) flags |= TicksChanged;
            if (current.X != previous.X || current.Y != previous.Y) flags |= PointerMoved;
            if (current.Screen != previous.Screen) flags |= ScreenChanged;
            if (frame.Input.TapPressed) flags |= Tap;
            if (frame.Input.BackPressed) flags |= Back;
            output.Write7BitEncodedInt(quiet);
            quiet = 0;
            output.Write(flags);
            if ((flags & TicksChanged) != 0) WriteSigned(output, (long)current.Ticks - previous.Ticks);
            if ((flags & PointerMoved) != 0)
            {
                WriteSigned(output, (long)current.X - previous.X);
                WriteSigned(output, (long)current.Y - previous.Y);
            }
            if ((flags & ScreenChanged) != 0)
            {
                output.Write7BitEncodedInt(current.Screen.Width);
                output.Write7BitEncodedInt(current.Screen.Height);
            }
            previous = current;
        }
        output.Write7BitEncodedInt(quiet);
        output.Write(End);
    }

    /// <summary>Reads exactly <paramref name="count"/> frames; anything that does not add up is a damaged recording.</summary>
    public static RecordedFrame[] Read(BinaryReader input, int count)
    {
        var frames = new RecordedFrame[count];
        var previous = default(Snapshot);
        var n = 0;
        while (true)
        {
            var quiet = input.Read7BitEncodedInt();
            // The first frame always sets the window's size, so nothing can repeat before it.
            if (quiet < 0 || quiet > count - n || (n == 0 && quiet > 0)) throw Corrupt();
            var repeat = previous.ToFrame(tap: false, back: false);
            for (var i = 0; i < quiet; i++) frames[n++] = repeat;
            var flags = input.ReadByte();
            if (flags == End) break;
            if ((flags & ~Known) != 0 || n == count) throw Corrupt();
            var current = previous with { Held = (flags & Held) != 0 };
            if ((flags & TicksChanged) != 0) current = current with { Ticks = Checked(previous.Ticks + ReadSigned(input), 0, int.MaxValue) };
            if ((flags & PointerMoved) != 0)
            {
                var x = Checked(previous.X + ReadSigned(input), int.MinValue, int.MaxValue);
                var y = Checked(previous.Y + ReadSigned(input), int.MinValue, int.MaxValue);
                current = current with { X = x, Y = y };
            }
            if ((flags & ScreenChanged) != 0)
            {
                var width = input.Read7BitEncodedInt();
                var height = input.Read7BitEncodedInt();
                if (width is < 1 or > LargestScreen || height is < 1 or > LargestScreen) throw Corrupt();
                current = current with { Screen = new ScreenSize(width, height) };
            }
            frames[n++] = current.ToFrame((flags & Tap) != 0, (flags & Back) != 0);
            previous = current;
        }
        if (n != count) throw Corrupt();
        return frames;
    }

    private static RecordingException Corrupt() => new("it is corrupt");

    private static int Checked(long value, long min, long max) => value >= min && value <= max ? (int)value : throw Corrupt();

    private static void WriteSigned(BinaryWriter output, long value) => output.Write7BitEncodedInt64((value << 1) ^ (value >> 63));

    private static long ReadSigned(BinaryReader input)
    {
        var zigzag = (ulong)input.Read7BitEncodedInt64();
        return (long)(zigzag >> 1) ^ -(long)(zigzag & 1);
    }

    /// <summary>What a frame repeats of the one before: pointer in sixteenths of a pixel.</summary>
    private readonly record struct Snapshot(ScreenSize Screen, int Ticks, int X, int Y, bool Held)
    {
        public static Snapshot Of(RecordedFrame frame) => new(
            frame.Screen,
            frame.Ticks,
            (int)MathF.Round(frame.Input.PointerPosition.X * FrameRecorder.PointerSteps),
            (int)MathF.Round(frame.Input.PointerPosition.Y * FrameRecorder.PointerSteps),
            frame.Input.PointerHeld);

        public RecordedFrame ToFrame(bool tap, bool back) => new(
            Screen,
            Ticks,
            new InputSample(new Vector2(X / (float)FrameRecorder.PointerSteps, Y / (float)FrameRecorder.PointerSteps), Held, tap, back));
    }
}
