/*
 * Records lifecycle hooks as text, so that a test can compare their order across several
 * components sharing one list. The optional callbacks let a test act from inside a hook; the entry
 * is written before the callback runs, so whatever the callback causes is journalled after it.
 */
using Wingstep.Engine.Core;

namespace Wingstep.Engine.Tests.Core;

/// <summary>Writes every hook it receives into a shared journal as "name:hook".</summary>
internal sealed class HookRecorder : Component
{
    public List<string> Journal = [];
    public string Label = "";
    public Action<HookRecorder>? OnFirstUpdate;
    public Action<HookRecorder>? WhenDisabled;
    public Action<HookRecorder>? WhenDestroyed;
    /// <summary>
    /// Limits OnFirstUpdate to one call, although the update hook is journalled every time.
    /// </summary>
    private bool _updated;

    // Hooks run inside AddComponent, so journal and label are set before the created hook.
    public static HookRecorder AddTo(GameObject obj, List<string> journal, string label) =>
        obj.AddComponent<HookRecorder>(r => (r.Journal, r.Label) = (journal, label));

    protected internal override void OnCreated() => Journal.Add($"{Label}:created");
    protected internal override void OnEnabled() => Journal.Add($"{Label}:enabled");
    protected internal override void OnDisabled()
    {
        Journal.Add($"{Label}:disabled");
        WhenDisabled?.Invoke(this);
    }

    protected internal override void OnStarted() => Journal.Add($"{Label}:started");
    protected internal override void OnFixedStep() => Journal.Add($"{Label}:fixed");
    protected internal override void OnLateUpdate() => Journal.Add($"{Label}:late");

    protected internal override void OnDestroyed()
    {
        Journal.Add($"{Label}:destroyed");
        WhenDestroyed?.Invoke(this);
    }

    protected internal override void OnUpdate()
    {
        Journal.Add($"{Label}:update");
        if (_updated) return;
        // Set before the callback runs, so a callback that throws is not called again on the next
        // update.
        _updated = true;
        OnFirstUpdate?.Invoke(this);
    }
}
