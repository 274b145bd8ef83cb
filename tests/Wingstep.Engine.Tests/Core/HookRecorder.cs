using Wingstep.Engine.Core;

namespace Wingstep.Engine.Tests.Core;

/// <summary>Writes every hook it receives into a shared journal as "name:hook".</summary>
internal sealed class HookRecorder : Component
{
    // Hooks run inside AddComponent, so journal and label must be known before the component exists.
    [ThreadStatic] private static List<string>? _nextJournal;
    [ThreadStatic] private static string? _nextLabel;

    public List<string> Journal = _nextJournal ?? [];
    public string Label = _nextLabel ?? "";
    public Action<HookRecorder>? OnFirstUpdate;
    public Action<HookRecorder>? WhenDisabled;
    public Action<HookRecorder>? WhenDestroyed;
    private bool _updated;

    public static HookRecorder AddTo(GameObject obj, List<string> journal, string label)
    {
        (_nextJournal, _nextLabel) = (journal, label);
        try
        {
            return obj.AddComponent<HookRecorder>();
        }
        finally
        {
            (_nextJournal, _nextLabel) = (null, null);
        }
    }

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
        _updated = true;
        OnFirstUpdate?.Invoke(this);
    }
}
