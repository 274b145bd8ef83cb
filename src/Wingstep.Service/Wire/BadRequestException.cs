namespace Wingstep.Service.Wire;

/// <summary>A request the service cannot read at all; answered with HTTP 400 and this message.</summary>
public sealed class BadRequestException(string message) : Exception(message);
