using System.Reflection;
using System.Runtime.Loader;

namespace Wingstep.Verifier;

/// <summary>
/// A load context with copies of its own of the game, the engine and this verifier, so their class-wide state
/// (single instances, pools, events, the log) is apart from every other lane's and from a game the process
/// itself runs. Everything else, the service's contract among it, is shared with the default context.
/// </summary>
internal sealed class LaneLoadContext(string folder) : AssemblyLoadContext("run verifier lane")
{
    private static readonly string[] OwnCopies = ["Wingstep.Verifier", "Wingstep.Game", "Wingstep.Engine"];

    protected override Assembly? Load(AssemblyName assemblyName) =>
        OwnCopies.Contains(assemblyName.Name) ? LoadFromAssemblyPath(Path.Combine(folder, assemblyName.Name + ".dll")) : null;
}
