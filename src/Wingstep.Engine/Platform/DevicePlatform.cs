namespace Wingstep.Engine.Platform;

/// <summary>The kind of device the game runs on; store links differ between the two phone platforms.</summary>
public enum DevicePlatform
{
    Desktop = 0,
    Android = 1,
    IPhone = 2,
}
