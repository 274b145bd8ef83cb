using System.Reflection;

namespace Wingstep.Service.Scores;

/// <summary>
/// The verifier of a standalone service, loaded from its assembly file (<c>--verifier</c>): the service knows the
/// interface only, and the verifier brings the game it replays with.
/// </summary>
public static class VerifierPlugin
{
    /// <exception cref="InvalidDataException">The file is no assembly with a verifier, with a message for the user.</exception>
    public static IRunVerifier Load(string path)
    {
        Assembly assembly;
        try
        {
            assembly = Assembly.LoadFrom(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"The verifier '{path}' cannot be loaded: {e.Message}", e);
        }
        var type = assembly.GetExportedTypes().FirstOrDefault(t => typeof(IRunVerifier).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
            ?? throw new InvalidDataException($"'{path}' holds no run verifier.");
        return (IRunVerifier)Activator.CreateInstance(type)!;
    }
}
