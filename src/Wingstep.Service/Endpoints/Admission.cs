using Wingstep.Service.Wire;

namespace Wingstep.Service.Endpoints;

/// <summary>What a route group's check made of a request: the caller its handlers get, or the refusal it is answered with.</summary>
public readonly record struct Admission<TCaller>(TCaller? Caller, Envelope? Refusal)
    where TCaller : class
{
    public static Admission<TCaller> Admit(TCaller caller) => new(caller, null);

    public static Admission<TCaller> Refuse(Envelope refusal) => new(null, refusal);
}
