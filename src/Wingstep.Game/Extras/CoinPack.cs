namespace Tamlo;

/// <summary>A pack of coins sold through the in-app purchase service.</summary>
public readonly record struct CoinPack(string productName, string priceString, int coinValue);
