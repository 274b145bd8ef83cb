using Wingstep.Protocol;

namespace Wingstep.Game.Tests.Support;

/// <summary>The wire functions with the keys of the deployment in force, as the game's own exchanges use them.</summary>
public static class TestWire
{
    private static WireKeys Keys => DeploymentSettings.Current.Keys;

    public static string EncodeParam(string json, bool aes) => WireCodec.EncodeParam(json, aes, Keys);

    public static string DecodeParam(string encryptdata, bool aes) => WireCodec.DecodeParam(encryptdata, aes, Keys);

    public static byte[] EncodeReply(string json, bool aes) => WireCodec.EncodeReply(json, aes, Keys);
}
