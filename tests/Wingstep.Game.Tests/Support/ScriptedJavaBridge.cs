using Wingstep.Engine.Platform;

namespace Wingstep.Game.Tests.Support;

/// <summary>A Java bridge that records each call and answers with the given function (which may throw).</summary>
public sealed class ScriptedJavaBridge(Func<string?> answer) : IJavaBridge
{
    public List<(string ClassName, string MethodName, object[] Args)> Calls { get; } = [];

    public string? CallStatic(string className, string methodName, params object[] args)
    {
        Calls.Add((className, methodName, args));
        return answer();
    }
}
