namespace Timberhaul.Runtime.Storage;

/// <summary>One stored value with its kind. Only the member of its kind is meaningful.</summary>
public readonly struct StoreValue
{
    private StoreValue(StoreValueKind kind, int intValue, float floatValue, string? text)
    {
        Kind = kind;
        IntValue = intValue;
        FloatValue = floatValue;
        Text = text;
    }

    public StoreValueKind Kind { get; }

    public int IntValue { get; }

    public float FloatValue { get; }

    /// <summary>The text of a string value; null for the other kinds.</summary>
    public string? Text { get; }

    public static StoreValue FromInt(int value) => new(StoreValueKind.Int, value, 0f, null);

    public static StoreValue FromFloat(float value) => new(StoreValueKind.Float, 0, value, null);

    public static StoreValue FromString(string? value) => new(StoreValueKind.String, 0, 0f, value ?? string.Empty);
}
