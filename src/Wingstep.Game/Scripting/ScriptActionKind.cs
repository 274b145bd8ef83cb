namespace Wingstep.Game.Scripting;

public enum ScriptActionKind
{
    /// <summary>Press and release on the centre of a UI element found by its object's name.</summary>
    Click,

    /// <summary>A keyboard tap: what Space does.</summary>
    Tap,

    /// <summary>The back key: what Escape does.</summary>
    Back,

    /// <summary>Press, move in a straight line over a duration, release.</summary>
    Drag,
}
