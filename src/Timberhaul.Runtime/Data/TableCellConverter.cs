using CsvHelper;
using CsvHelper.Configuration;
using CsvHelper.TypeConversion;

namespace Timberhaul.Runtime.Data;

/// <summary>
/// Converts one table cell: an empty cell gives the type's default (the map supplies the record's own start value first), a type with a registered parser
/// uses it, everything else goes through CsvHelper's own converters (invariant culture).
/// </summary>
internal sealed class TableCellConverter : ITypeConverter
{
    private readonly Type _fieldType;
    private readonly Func<string, object?>? _parser;

    public TableCellConverter(Type fieldType, Func<string, object?>? parser)
    {
        _fieldType = fieldType;
        _parser = parser;
    }

    public object? ConvertFromString(string? text, IReaderRow row, MemberMapData memberMapData)
    {
        if (string.IsNullOrEmpty(text))
        {
            if (_fieldType == typeof(string))
            {
                return string.Empty;
            }

            return _fieldType.IsValueType ? Activator.CreateInstance(_fieldType) : null;
        }

        if (_parser is not null)
        {
            try
            {
                return _parser(text);
            }
            catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException)
            {
                throw new TypeConverterException(this, memberMapData, text, row.Context, ex.Message);
            }
        }

        return row.Context.TypeConverterCache.GetConverter(_fieldType).ConvertFromString(text, row, memberMapData);
    }

    public string? ConvertToString(object? value, IWriterRow row, MemberMapData memberMapData) =>
        Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture);
}
