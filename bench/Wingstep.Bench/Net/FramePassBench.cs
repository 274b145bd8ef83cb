/*
 * Measures one step of a world whose HttpManager has 50 posts waiting on a loopback server that
 * accepts connections but sends nothing back. Setup builds the listener, the world and the posts,
 * then steps once before the measuring starts. Frame repeats that step against the same waiting
 * exchanges.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using NetCore;
using Wingstep.Engine.Core;
using Wingstep.Engine.Diagnostics;
using Wingstep.Engine.Input;

namespace Wingstep.Bench.Net;

/// <summary>A frame of the request manager with 50 exchanges running and none finished.</summary>
[MemoryDiagnoser]
public class FramePassBench : IDisposable
{
    /// <summary>
    /// Keeps the accepted sockets reachable. A collected socket would be closed by its finalizer,
    /// and the exchange on it would end instead of staying open.
    /// </summary>
    private readonly List<Socket> _held = [];
    private TcpListener _listener = null!;
    private World _world = null!;
    private ClassWideStateScope? _classWideState;

    [GlobalSetup]
    public void Setup()
    {
        _classWideState = new ClassWideStateScope();
        Log.SetSinks();
        // A server that accepts and never answers keeps every exchange running.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _ = Task.Run(async () =>
        {
            while (true) _held.Add(await _listener.AcceptSocketAsync());
        });
        var url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/sync/payresult";

        _world = new World();
        var manager = _world.Create("HttpManager").AddComponent<HttpManager>();
        for (var i = 0; i < 50; i++) manager.DoPost(false, url, 3, int.MaxValue, 1, new JsonObject { ["uuid"] = i });
        _world.Step(0.02f, InputSample.None);
    }

    [GlobalCleanup]
    public void Cleanup() => Dispose();

    public void Dispose()
    {
        _listener.Dispose();
        _classWideState?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f, InputSample.None);
}
