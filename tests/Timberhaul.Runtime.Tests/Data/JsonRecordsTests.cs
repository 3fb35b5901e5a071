/*
 * Fixes the JSON form of records: which members are written and how, and what reading does with
 * missing, null or malformed input. The tests send the nested Sample through ToJson and back
 * through FromJson or TryFromJson. Its non-zero defaults show whether a member was read, kept or
 * reset. Where errors are expected or ruled out, a log capture is opened before the call and its
 * errors are checked afterwards.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Runtime.Tests.Data;

public sealed class JsonRecordsTests
{
    public enum Mood
    {
        Calm = 0,
        Busy = 3,
    }

    public sealed class Inner
    {
        public int state;
        public Vector2Int pos;
    }

    public sealed class Sample
    {
        public int level = 2;
        public float exp;
        public Vector3 where = new(1.5f, -2f, 0.25f);
        public Mood mood = Mood.Busy;
        /// <summary>
        /// Left null by default, which is written as an empty string.
        /// </summary>
        public string? name;
        public List<int> stars = new() { 3, 0, 1 };
        public Inner inner = new() { state = 1, pos = new Vector2Int(250, -450) };
        public List<Inner> inners = new();

        /// <summary>
        /// The attribute is what keeps this public field out of the text, since public fields are
        /// otherwise written.
        /// </summary>
        [JsonIgnore]
        public object? spawned = new();

        private int _hidden = 9;

        /// <summary>A computed view of a field, like the records' ID and Timer; never written.</summary>
        public int Hidden
        {
            get => _hidden;
            set => _hidden = value;
        }
    }

    [Fact]
    public void A_record_is_written_as_compact_json_of_its_public_fields_in_declared_order()
    {
        string json = JsonRecords.ToJson(new Sample());

        Assert.Equal(
            "{\"level\":2,\"exp\":0,\"where\":{\"x\":1.5,\"y\":-2,\"z\":0.25},\"mood\":3,\"name\":\"\","
            + "\"stars\":[3,0,1],\"inner\":{\"state\":1,\"pos\":{\"x\":250,\"y\":-450}},\"inners\":[]}",
            json);
    }

    [Fact]
    public void A_record_reads_back_equal_to_what_was_written()
    {
        // The values differ from the defaults, so a member that was skipped shows. The one-element
        // list would come back with four entries if reading appended to the default 3, 0, 1.
        var original = new Sample
        {
            level = -7,
            exp = 1f / 3f,
            where = new Vector3(0.1f, 1e-7f, 3.4e38f),
            mood = Mood.Calm,
            name = "1.5E+3 <BR> 木",
            stars = new() { int.MaxValue },
            inners = { new Inner { state = 2, pos = new Vector2Int(-1, 1) } },
        };

        var copy = JsonRecords.FromJson<Sample>(JsonRecords.ToJson(original))!;

        Assert.Equal(original.level, copy.level);
        Assert.Equal(original.exp, copy.exp);
        Assert.Equal(original.where, copy.where);
        Assert.Equal(original.mood, copy.mood);
        Assert.Equal(original.name, copy.name);
        Assert.Equal(original.stars, copy.stars);
        // Inner has no equality of its own, so its position is compared instead of the object.
        Assert.Equal(new Vector2Int(-1, 1), Assert.Single(copy.inners).pos);
        Assert.Contains("\"name\":\"1.5E+3 <BR> 木\"", JsonRecords.ToJson(original), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(1e-7f)]
    [InlineData(3.4e38f)]
    [InlineData(-123456.79f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    public void Floats_read_back_to_the_same_bits(float value)
    {
        var copy = JsonRecords.FromJson<Sample>(JsonRecords.ToJson(new Sample { exp = value }))!;
        // Comparing bits leaves no room for a tolerance, even for the smallest subnormal,
        // float.Epsilon.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(copy.exp));
    }

    [Fact]
    public void A_non_finite_float_is_written_as_zero_with_an_error_instead_of_losing_the_record()
    {
        using var cap = Log.Capture();
        string json = JsonRecords.ToJson(new Sample { exp = float.NaN, where = new Vector3(float.PositiveInfinity, 1, 2) });

        Assert.Contains("\"exp\":0,\"where\":{\"x\":0,\"y\":1,\"z\":2}", json, StringComparison.Ordinal);
        // One error for the NaN in exp and one for the infinity in where.x; the finite y and z are
        // kept.
        Assert.Equal(2, cap.Errors.Count());
    }

    [Fact]
    public void Missing_members_keep_the_defaults_and_null_strings_read_as_empty()
    {
        var record = JsonRecords.FromJson<Sample>("{\"name\":null,\"inner\":{\"pos\":{\"y\":4}},\"unknown\":[1]}")!;

        // Level is missing from the text and keeps its 2. The inner object is given in part: its
        // position reads as (0, 4), so the missing x becomes 0 and not the 250 of Sample's
        // default. The unknown array is skipped.
        Assert.Equal(2, record.level);
        Assert.Equal("", record.name);
        Assert.Equal(new Vector2Int(0, 4), record.inner.pos);
        Assert.Equal(new List<int> { 3, 0, 1 }, record.stars);
    }

    /// <summary>
    /// In order: text cut off after a key, a string where a number belongs, an array as the root,
    /// and a number where a vector object belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":")]
    [InlineData("{\"level\":\"two\"}")]
    [InlineData("[1,2]")]
    [InlineData("{\"where\":5}")]
    public void Text_that_does_not_parse_gives_no_record_and_an_error(string text)
    {
        using var cap = Log.Capture();

        Assert.False(JsonRecords.TryFromJson<Sample>(text, out var record, out var error));
        Assert.Null(record);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Null(JsonRecords.FromJson<Sample>(text));
        // TryFromJson hands its error to the caller, while FromJson returns only null, so the log
        // must name the record type that failed.
        Assert.Contains(cap.Errors, e => e.StartsWith("[JsonRecords] Could not read a Sample", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_text_means_no_record_without_an_error()
    {
        using var cap = Log.Capture();
        Assert.Null(JsonRecords.FromJson<Sample>(""));
        Assert.Empty(cap.Errors);
    }
}
