namespace Wingstep.Engine.Platform;

/// <summary>Hands an address (web page, store page, mail) to the device's browser or mail program.</summary>
public interface IUrlOpener
{
    /// <summary>True when the address was handed on; false when nothing could open it.</summary>
    bool Open(string url);
}
