using NetWork.Http;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Game.Tests.Support;

/// <summary>The game's class-wide state back to its start, plus what the network tests change besides: the clock and the log.</summary>
public static class NetStatics
{
    public static void Reset()
    {
        ClassWideState.Reset();
        CallWatch.Clock = TimeProvider.System;
        Log.Enabled = true;
        Log.SetSinks();
    }
}

/// <summary>Tests that touch class-wide state or the global log run one at a time, alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialCollection
{
    public const string Name = "Class-wide state";
}
