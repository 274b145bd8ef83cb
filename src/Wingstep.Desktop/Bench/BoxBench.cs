/*
 * Declares a benchmark entry point whose only method throws NotImplementedException when called.
 */
namespace Wingstep.Desktop.Bench;

internal static class BoxBench
{
    public static int Run(int boxes) => throw new NotImplementedException();
}
