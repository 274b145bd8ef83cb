namespace Wingstep.Desktop.Platform;

/// <summary>A product as the sandbox store's catalogue lists it: what the confirmation calls it and its price text.</summary>
public sealed record SandboxProduct(string Title, string Price);
