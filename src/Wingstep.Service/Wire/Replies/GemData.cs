namespace Wingstep.Service.Wire.Replies;

/// <summary>The balance after a spend or an add.</summary>
public sealed record GemData(int Gem);
