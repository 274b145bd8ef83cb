using Wingstep.Service.Storage;
using Wingstep.Service.Wire;

namespace Wingstep.Service.Endpoints;

/// <summary>A request whose token and account id were checked to belong together.</summary>
public sealed record Caller(Account Account, GameRequest Request);
