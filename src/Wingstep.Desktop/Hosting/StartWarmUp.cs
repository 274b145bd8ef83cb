using System.Net.Http;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Wingstep.Protocol;

namespace Wingstep.Desktop.Hosting;

/// <summary>
/// From the start of the process, loads on a thread of its own the libraries the start needs later on its
/// longest path, so their loading and first-use set-up are done by then: the socket layer (the embedded
/// service's port is bound during the set-up), and the HTTP client, JSON and wire encoding of the first login,
/// which goes out in the first step. Only throwaway objects: nothing is bound, sent, written or kept.
/// </summary>
internal static class StartWarmUp
{
    public static void Start() => new Thread(Run) { IsBackground = true, Name = "Start warm-up" }.Start();

    private static void Run()
    {
        try
        {
            using (new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp))
            {
            }
            using (new HttpMessageInvoker(new SocketsHttpHandler { UseProxy = false }))
            {
            }
            var json = new JsonObject { ["warm"] = 1 }.ToJsonString();
            _ = WireCodec.EncodeParam(json, aes: false, new WireKeys());
            _ = WireCodec.EncodeParam(json, aes: true, new WireKeys());
        }
        catch (Exception e) when (e is SocketException or CryptographicException or PlatformNotSupportedException)
        {
            // What failed here fails again, and is reported, where the game really uses it.
        }
    }
}
