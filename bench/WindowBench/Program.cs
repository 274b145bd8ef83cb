using System.Globalization;
using Wingstep.Engine.Diagnostics;
using Wingstep.WindowBench;

// The window benchmarks and the demo scene, in a window of the game's display:
//   WindowBench boxes [N]            N (default 300) turning lit boxes, timed uncapped and with the 60 fps cap
//   WindowBench demo FRAMES PNG      the demo scene for FRAMES frames, the last one saved to PNG
Log.SetSinks(new ConsoleLogSink(LogLevel.Warning));
switch (args)
{
    case ["boxes"]:
        return BoxBench.Run(300);
    case ["boxes", var count] when int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var boxes) && boxes > 0:
        return BoxBench.Run(boxes);
    case ["demo", var count, var shot] when int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0:
        return DemoRun.Run(frames, shot);
    default:
        Console.Error.WriteLine("usage: WindowBench boxes [N] | WindowBench demo FRAMES PNG");
        return 2;
}
