namespace Wingstep.Service.Wire.Replies;

/// <summary>Empty when nothing new was paid, otherwise one recharge report.</summary>
public sealed record PayResultData(RechargeInfo? Info);
