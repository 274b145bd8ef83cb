using NetCore;
using NetWork.Http;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Game.Tests.Support;

/// <summary>The one place that puts the class-wide state of the online layer back to its start.</summary>
public static class NetStatics
{
    public static void Reset()
    {
        HttpManager.Reset();
        HttpHeart.Reset();
        SMGameManager.Reset();
        LoginNet.Reset();
        ShopNet.Reset();
        SdkScript.Reset();
        Singleton.Reset();
        DeploymentSettings.Current = new DeploymentSettings();
        NetMap.Reset();
        NetTool.Reset();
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
