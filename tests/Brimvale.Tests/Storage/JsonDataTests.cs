/*
 * Pins down JsonData as a tree and as text: objects and arrays are built with chained Add calls,
 * written by ToString and read back through Parse. Reads of missing or mismatched members fall
 * back instead of throwing.
 */
using Brimvale.Engine.Storage;

namespace Brimvale.Tests.Storage;

public sealed class JsonDataTests
{
    [Fact]
    public void Members_are_written_in_the_order_added_and_read_back_by_kind()
    {
        var ledger = JsonData.NewObject().Add("A", 120).Add("B", 35).Add("MakeUpGems", 15);
        var ladder = JsonData.NewArray().Add(JsonData.NewArray().Add("PLAYER")).Add(JsonData.NewArray().Add("PLAYER").Add("GOTH"));
        var record = JsonData.NewObject()
            .Add("level", 3)
            .Add("time", 12.5f)
            .Add("hasShownAttackTip", true)
            .Add("notificationText", "say \"hi\"")
            .Add("missing", (string?)null)
            .Add("distributedGems", ledger)
            .Add("tournamentLadder", ladder)
            .Add("level", 4); // replaces in place

        var text = record.ToString();

        Assert.Equal(
            "{\"level\":4,\"time\":12.5,\"hasShownAttackTip\":true,\"notificationText\":\"say \\u0022hi\\u0022\",\"missing\":null," +
            "\"distributedGems\":{\"A\":120,\"B\":35,\"MakeUpGems\":15},\"tournamentLadder\":[[\"PLAYER\"],[\"PLAYER\",\"GOTH\"]]}",
            text);
        var back = JsonData.Parse(text);
        Assert.Equal(4, back.GetInt("level"));
        Assert.Equal(12.5f, back.GetFloat("time"));
        Assert.True(back.GetBool("hasShownAttackTip"));
        Assert.Equal("say \"hi\"", back.GetString("notificationText"));
        Assert.True(back.HasField("missing"));
        // A member stored as null still exists: HasField is true and the indexer gives a null-kind
        // node, whereas an absent member gives a C# null.
        Assert.True(back["missing"]!.IsNull);
        Assert.Equal(["A", "B", "MakeUpGems"], back["distributedGems"]!.Members.Select(m => m.Key));
        Assert.Equal("GOTH", back["tournamentLadder"]![1][1].AsString);
    }

    /// <summary>
    /// Values pass through float first: 16777217 is 2^24 + 1, which float cannot hold, so it lands
    /// on 16777216. 1e40 is past float's range and ends at int.MaxValue instead of wrapping, while
    /// a quoted 12 stays text and reads as zero.
    /// </summary>
    [Theory]
    [InlineData("2.7", 2)]
    [InlineData("-2.7", -2)]
    [InlineData("16777217", 16777216)]
    [InlineData("1e40", int.MaxValue)]
    [InlineData("-1e400", int.MinValue)]
    [InlineData("\"12\"", 0)]
    [InlineData("true", 0)]
    [InlineData("{}", 0)]
    public void Numbers_are_floats_read_as_ints_by_truncation_and_non_numbers_read_as_zero(string member, int expected)
    {
        Assert.Equal(expected, JsonData.Parse("{\"n\":" + member + "}").GetInt("n"));
    }

    [Fact]
    public void Non_finite_numbers_survive_a_round_trip_instead_of_breaking_the_write()
    {
        // JSON has no number literal for NaN or infinity; the test checks what comes back and
        // leaves the written form open.
        var text = JsonData.NewObject().Add("nan", float.NaN).Add("inf", float.NegativeInfinity).ToString();

        var back = JsonData.Parse(text);
        Assert.True(float.IsNaN(back.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, back.GetFloat("inf"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"a\":")]
    [InlineData("garbage")]
    [InlineData("null")]
    public void Absent_or_bad_text_parses_as_null_whose_members_read_as_absent(string? text)
    {
        // Parse returns a null-kind node here, not a C# null, so callers can query it directly;
        // reads give fallbacks while Add throws.
        var parsed = JsonData.Parse(text);

        Assert.True(parsed.IsNull);
        Assert.False(parsed.HasField("a"));
        Assert.Null(parsed["a"]);
        Assert.Equal(7, parsed.GetInt("a", 7));
        Assert.Empty(parsed.Members);
        Assert.Throws<InvalidOperationException>(() => parsed.Add("a", 1));
    }
}
