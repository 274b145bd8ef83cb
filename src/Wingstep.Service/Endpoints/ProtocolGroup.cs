using Wingstep.Service.Wire;

namespace Wingstep.Service.Endpoints;

/// <summary>
/// The protocol endpoints of one area (a path prefix), all admitted by one check that makes the caller their
/// handlers get: a handler cannot be mapped without it, nor given a caller another check made.
/// </summary>
public sealed class ProtocolGroup<TCaller>
    where TCaller : class
{
    private readonly RouteGroupBuilder _group;
    private readonly ProtocolExchange _exchange;
    private readonly Func<GameRequest, CancellationToken, ValueTask<Admission<TCaller>>> _check;

    internal ProtocolGroup(RouteGroupBuilder group, ProtocolExchange exchange, Func<GameRequest, CancellationToken, ValueTask<Admission<TCaller>>> check)
    {
        _group = group;
        _exchange = exchange;
        _check = check;
    }

    /// <summary>A POST path under the group's prefix.</summary>
    public IEndpointConventionBuilder Map(string path, Func<TCaller, CancellationToken, ValueTask<Envelope>> handler)
    {
        var (exchange, check) = (_exchange, _check);
        return _group.MapPost(path, http => exchange.RunAsync(http, check, handler));
    }
}
