using System.Runtime.CompilerServices;
using System.Text;

namespace Wingstep.Service.Tests.Support;

/// <summary>
/// The browser driver sets the console's output encoding when it starts. For the console's own writers that
/// takes the console's lock and then each writer's, while a thread writing a log line holds its writer's lock
/// and then wants the console's: the test run hung for good. Writers set by the program are left alone by an
/// encoding change, so this assembly writes through writers of its own from the start.
/// </summary>
internal static class OwnConsoleWriters
{
    [ModuleInitializer]
    internal static void Install()
    {
        Console.SetOut(Writer(Console.OpenStandardOutput()));
        Console.SetError(Writer(Console.OpenStandardError()));
    }

    private static TextWriter Writer(Stream stream) =>
        TextWriter.Synchronized(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
}
