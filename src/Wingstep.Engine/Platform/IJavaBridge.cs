namespace Wingstep.Engine.Platform;

/// <summary>Calls into Java libraries on devices that have them: a static method of a class given by its full name.</summary>
public interface IJavaBridge
{
    /// <summary>The method's text result (null when it returned none); throws when the class, the method or the call fails.</summary>
    string? CallStatic(string className, string methodName, params object[] args);
}
