namespace Wingstep.Engine.Platform;

/// <summary>No Java runtime here: every call fails, so callers take their fallback path.</summary>
public sealed class HeadlessJavaBridge : IJavaBridge
{
    public string? CallStatic(string className, string methodName, params object[] args) =>
        throw new InvalidOperationException($"No Java runtime: cannot call {className}.{methodName}.");
}
