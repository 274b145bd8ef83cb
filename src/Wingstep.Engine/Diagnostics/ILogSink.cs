/*
 * Receives log lines of every level from Log, called under its lock.
 */
namespace Wingstep.Engine.Diagnostics;

public interface ILogSink
{
    void Write(LogLevel level, string text);
}
