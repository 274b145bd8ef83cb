/*
 * Checks that installing settings with unusable wire keys throws and leaves the former settings in
 * force. xUnit builds a new instance for each case, so every case gets its own class-wide state
 * scope.
 */
using Wingstep.Game.Tests.Support;
using Wingstep.Protocol;

namespace Wingstep.Game.Tests.Settings;

[Collection(SerialCollection.Name)]
public sealed class DeploymentSettingsTests : IDisposable
{
    public static TheoryData<WireKeys> Unusable => new()
    {
        new WireKeys { CodecPieces = ["4#8_1.9036275", "qWeRtYuIoPaSd", "FgHjKlZxCvBnM", "QwErTyUiOpAsD"] },
        new WireKeys { AesIV = "short" },
    };

    private readonly ClassWideStateScope _classWideState = new();

    public void Dispose() => _classWideState.Dispose();

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_settings_override_with_unusable_keys_fails_when_installed(WireKeys keys)
    {
        var bad = new DeploymentSettings { Keys = keys };
        Assert.Throws<ArgumentException>(() => DeploymentSettings.Current = bad);
        // A setter that stored first and validated afterwards would throw too, but fail here.
        Assert.NotSame(bad, DeploymentSettings.Current);
    }
}
