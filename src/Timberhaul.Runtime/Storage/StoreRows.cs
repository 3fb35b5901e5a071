using Microsoft.Data.Sqlite;

namespace Timberhaul.Runtime.Storage;

/// <summary>How a row of the save's kv table becomes a value: the columns kind, int_value, real_value, text_value.</summary>
internal static class StoreRows
{
    /// <summary>The value of the row at <paramref name="first"/> (the kind column); null for a row that holds no valid value.</summary>
    public static StoreValue? Decode(SqliteDataReader reader, int first)
    {
        long kind = reader.GetInt64(first);
        int ints = first + 1;
        int reals = first + 2;
        int texts = first + 3;
        return kind switch
        {
            (long)StoreValueKind.Int when !reader.IsDBNull(ints) && reader.GetInt64(ints) is >= int.MinValue and <= int.MaxValue
                => StoreValue.FromInt((int)reader.GetInt64(ints)),
            (long)StoreValueKind.Float when !reader.IsDBNull(reals) && double.IsFinite(reader.GetDouble(reals))
                => StoreValue.FromFloat((float)reader.GetDouble(reals)),
            (long)StoreValueKind.String => StoreValue.FromString(reader.IsDBNull(texts) ? string.Empty : reader.GetString(texts)),
            _ => null,
        };
    }
}
