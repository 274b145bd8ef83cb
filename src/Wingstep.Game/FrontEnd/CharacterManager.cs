using Wingstep.Engine.Core;
using Wingstep.Game.Shared;

/// <summary>The roster of selectable characters and the stored index of the selected one. One per process, kept across loads.</summary>
public sealed class CharacterManager : Component
{
    public const string CURRENT_CHARACTER_KEY = "TAMLO_CURRENT_CHARACTER";

    private static CharacterManager? _instance;

    public GameObject[] characters = [];

    public static CharacterManager Instance => _instance ?? throw new InvalidOperationException("No CharacterManager is live.");

    /// <summary>Stored at once and saved before the write returns; not range-checked either way.</summary>
    public static int CurrentCharacterIndex
    {
        get => Instance.World.Preferences.GetInt(CURRENT_CHARACTER_KEY, 0);
        set
        {
            var preferences = Instance.World.Preferences;
            preferences.SetInt(CURRENT_CHARACTER_KEY, value);
            preferences.Save();
        }
    }

    protected override void OnCreated() => SingleLiveInstance.Claim(ref _instance, this);

    internal static void ResetClassWideState()
    {
        _instance = null;
    }
}
