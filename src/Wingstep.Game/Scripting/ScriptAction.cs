using System.Numerics;

namespace Wingstep.Game.Scripting;

/// <summary>One line of an input script: what to do at which game time. Points are in reference pixels (1080×1920).</summary>
public sealed record ScriptAction(int Line, float At, ScriptActionKind Kind, string? Name = null, Vector2 From = default, Vector2 To = default, float Duration = 0f);
