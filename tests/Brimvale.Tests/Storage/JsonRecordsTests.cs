/*
 * Pins how JsonRecords turns field-based records into JSON text and back. The nested types are the
 * sample records: one test compares the exact text written, one reads hand-written JSON, and one
 * feeds text that must come back as null. Everything happens in memory.
 */
using Brimvale.Engine.Storage;

namespace Brimvale.Tests.Storage;

public sealed class JsonRecordsTests
{
    public enum Kind { Miner = 6, Spearton = 25 }

    public sealed class Survivors
    {
        public List<Kind> units = [];
        public List<float> healthLoss = [];
    }

    public sealed class Settings
    {
        /// <summary>
        /// The initialiser is what must survive when the JSON has no such member: the reading test
        /// omits name and still expects "fallback".
        /// </summary>
        public string name = "fallback";
        public float volume = 1f;
        public Kind? favourite;
        public Dictionary<Kind, int> counts = [];
    }

    [Fact]
    public void A_record_is_written_compactly_with_fields_in_order_and_enums_as_integers()
    {
        var record = new Survivors { units = [Kind.Miner, Kind.Spearton], healthLoss = [0f, 12.5f] };

        var json = JsonRecords.ToJson(record);

        Assert.Equal("{\"units\":[6,25],\"healthLoss\":[0,12.5]}", json);
        var back = JsonRecords.FromJson<Survivors>(json)!;
        Assert.Equal(record.units, back.units);
        Assert.Equal(record.healthLoss, back.healthLoss);
    }

    [Fact]
    public void Reading_accepts_enum_names_keeps_absent_members_and_round_trips_odd_floats()
    {
        var read = JsonRecords.FromJson<Settings>("{\"favourite\":\"Spearton\",\"counts\":{\"Miner\":3},\"volume\":\"NaN\"}")!;

        Assert.Equal(Kind.Spearton, read.favourite);
        Assert.Equal(3, read.counts[Kind.Miner]);
        Assert.True(float.IsNaN(read.volume));
        Assert.Equal("fallback", read.name);
        // JSON has no NaN number, so the written text must carry it in another form that reads
        // back as NaN.
        Assert.True(float.IsNaN(JsonRecords.FromJson<Settings>(JsonRecords.ToJson(read))!.volume));
    }

    /// <summary>
    /// The rows run from blank text through a wrong root to single bad elements; one unknown enum
    /// name voids the whole record, not just its entry.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"units\":\"six\"}")]
    [InlineData("{\"units\":[\"Dragon\"]}")]
    [InlineData("{\"units\":[6],\"healthLoss\":[true]}")]
    [InlineData("{\"units\":[6]} trailing")]
    public void Bad_text_reads_as_none_without_throwing(string? text)
    {
        Assert.Null(JsonRecords.FromJson<Survivors>(text));
    }
}
