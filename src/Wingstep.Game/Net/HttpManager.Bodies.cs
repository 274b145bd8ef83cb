/*
 * Builds the text that DoPost sends. A request holds the identity pairs, then the encoded
 * parameters, and records offsets into that text as it grows. A report holds only its own pairs,
 * which SendData moves into the URL.
 */
using System.Text;
using System.Text.Json.Nodes;
using Wingstep.Protocol;

namespace NetCore;

/// <summary>The request body of a service request and the pairs of a report.</summary>
public sealed partial class HttpManager
{
    /// <summary>The wire form (request body) of a parameter object, with what its log form is built from.</summary>
    internal RequestForm BuildRequest(JsonObject param)
    {
        var json = param.ToJsonString(WireJson.Indented);
        var encoded = WireCodec.EncodeParam(json, NetTool.useAes, DeploymentSettings.Current.Keys);
        var pairs = new StringBuilder(128 + mDeviceid.Length + (mToken?.Length ?? 0) + (mUid?.Length ?? 0) + encoded.Length);
        ParamAdd(pairs, "appid", Appid);
        ParamAdd(pairs, "os", mOs);
        ParamAdd(pairs, "plat", mPlat);
        ParamAdd(pairs, "deviceid", mDeviceid);
        var tokenStart = 0;
        var tokenLength = 0;
        if (!string.IsNullOrEmpty(mToken))
        {
            ParamAdd(pairs, "token", mToken);
            // Measured back from the end, so it must directly follow the token's append: with the
            // default identity and token "abc", 45 - 3 gives 42.
            tokenStart = pairs.Length - mToken.Length;
            tokenLength = mToken.Length;
        }
        if (!string.IsNullOrEmpty(mUid)) ParamAdd(pairs, "uuid", mUid);
        // Taken before the parameters are appended, so it covers just the identity pairs.
        var identityLength = pairs.Length;
        pairs.Append("&encryptdata=").Append(encoded);
        return new RequestForm(pairs.ToString(), json, identityLength, tokenStart, tokenLength);
    }

    private static RequestForm BuildReport(JsonObject param)
    {
        var pairs = new StringBuilder();
        foreach (var (key, value) in param)
        {
            if (pairs.Length > 0) pairs.Append('&');
            // A JSON null has no text form, so its pair is written as "key=" with nothing after
            // it.
            pairs.Append(key).Append('=').Append(TextForm(value));
        }
        return RequestForm.Plain(pairs.ToString());
    }

    private static void ParamAdd(StringBuilder pairs, string key, string value)
    {
        if (pairs.Length > 0) pairs.Append('&');
        pairs.Append(key).Append('=').Append(value);
    }
}
