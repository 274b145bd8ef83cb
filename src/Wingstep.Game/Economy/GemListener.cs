using System.Globalization;
using Wingstep.Engine.Core;
using Wingstep.Engine.Ui;

/// <summary>A label that always shows the gem balance.</summary>
public sealed class GemListener : Component
{
    public Label gen = null!;

    public void RefreshGen(object?[]? agr)
    {
        if (gen is not { Exists: true }) return;
        gen.Text = (SMGameManager.instance?.coin_gem ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnCreated() => gen = GameObject.RequireComponent<Label>();

    protected override void OnStarted()
    {
        SMGameManager.instance?.AddEventListener(EventID.RefreshData, RefreshGen);
        RefreshGen(null);
    }

    // The label lives in the game scene, which every restart reloads: without this each load would leave a handler behind.
    protected override void OnDestroyed() => SMGameManager.instance?.ReMoveEventListener(EventID.RefreshData, RefreshGen);
}
