namespace Wingstep.Game.Scripting;

/// <summary>A script that cannot be read or cannot be carried out; the message names the line.</summary>
public sealed class ScriptException(string message) : Exception(message);
