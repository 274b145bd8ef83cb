namespace Wingstep.Engine.Storage;

/// <summary>One stored value: an integer, or a text when <see cref="Text"/> is set.</summary>
internal readonly record struct PreferenceValue(int Int, string? Text)
{
    public static PreferenceValue Of(int value) => new(value, null);

    public static PreferenceValue Of(string value) => new(0, value);

    public bool IsText => Text is not null;
}
