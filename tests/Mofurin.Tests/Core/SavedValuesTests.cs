using System;
using Mofurin.Engine.Platform;
using Mofurin.Game.Core;
using Xunit;

namespace Mofurin.Tests.Core;

public class SavedValuesTests
{
    [Fact]
    public void Arrays_and_times_match_the_stored_forms_both_ways()
    {
        Assert.Equal("AQAAAAACAAAAAQAAAA==", SavedValues.EncodeIntArray(new[] { 0, 2, 1 }));
        var log = new ListLog();
        // The third argument is 5 here and 0 in the next call, yet 3 and 2 entries come back: it
        // neither pads nor cuts the result.
        Assert.Equal(new[] { 0, 2, 1 }, SavedValues.DecodeIntArray("K", "AQAAAAACAAAAAQAAAA==", 5, log, out _));
        Assert.Equal(new[] { -1, int.MaxValue }, SavedValues.DecodeIntArray("K", SavedValues.EncodeIntArray(new[] { -1, int.MaxValue }), 0, log, out _));

        var t = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // This is the number DateTime.ToBinary gives: 637134336000000000 ticks plus 2^62, which
        // marks the time as UTC. That mark is what lets the Kind survive the round trip.
        Assert.Equal("5248820354427387904", SavedValues.EncodeDateTime(t));
        DateTime back = SavedValues.DecodeDateTime("5248820354427387904").Value;
        Assert.Equal(t, back);
        Assert.Equal(DateTimeKind.Utc, back.Kind);
        Assert.Equal("0", SavedValues.EncodeDateTime(DateTime.MinValue));
        Assert.Equal(DateTime.MinValue, SavedValues.DecodeDateTime("0"));
        Assert.Empty(log.lines);
    }

    /// <summary>
    /// The first block has a fitting length of 1 + 4 bytes and fails on its type alone, so type and
    /// length are reported differently.
    /// </summary>
    [Theory]
    [InlineData("AgAAAAA=", "HAVEITEM is not a Int32 array")]             // type byte 2
    [InlineData("AQAAAA==", "Corrupt preference file for HAVEITEM")]      // 1 + 3 bytes
    [InlineData("not base64!", "Corrupt preference file for HAVEITEM")]
    public void A_broken_block_reads_as_no_entries_and_logs_why(string stored, string line)
    {
        var log = new ListLog();
        Assert.Empty(SavedValues.DecodeIntArray("HAVEITEM", stored, 7, log, out _));
        Assert.Equal(new[] { line }, log.lines);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("yesterday", null)]
    [InlineData("4611686018427387903", null)]   // ticks past the last representable time
    [InlineData("5248820354427387904", "2020-01-01T00:00:00.0000000Z")]   // bit 62: UTC
    [InlineData("637134336000000000", "2020-01-01T00:00:00.0000000")]     // the same ticks unmarked: of no kind
    [InlineData("0", "0001-01-01T00:00:00.0000000")]                     // the earliest time, as the fever clock starts
    [InlineData("3155378975999999999", "9999-12-31T23:59:59.9999999")]   // the last representable time
    public void Stored_times_read_with_their_kind_and_those_that_cannot_be_times_as_nothing(string stored, string expected)
    {
        DateTime? t = SavedValues.DecodeDateTime(stored);
        Assert.Equal(expected, t?.ToString("o"));
        // and written back as it was stored
        if (t.HasValue) Assert.Equal(stored, SavedValues.EncodeDateTime(t.Value));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_exactly_one_is_true(int stored, bool value)
    {
        Assert.Equal(value, SavedValues.DecodeBool(stored));
        Assert.Equal(value, SavedValues.DecodeBool(SavedValues.EncodeBool(value)));
        Assert.Equal(value ? 1 : 0, SavedValues.EncodeBool(value));
    }

    [Fact]
    public void Counts_never_saved_read_as_zeros_without_a_word()
    {
        var log = new ListLog();
        Assert.Equal(new int[7], SavedValues.DecodeIntArray("HAVEITEM", "", 7, log, out var result));
        Assert.Equal(SavedValues.ArrayRead.Absent, result);
        Assert.Empty(log.lines);
    }

    // the stored text of a time follows it: a new time, or the same ticks of another kind, is written anew
    [Fact]
    public void The_time_text_is_made_again_whenever_the_time_or_its_kind_changes()
    {
        var text = new SavedValues.DateTimeText();
        var t = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        foreach (var value in new[] { t, t, t.AddSeconds(60), DateTime.SpecifyKind(t.AddSeconds(60), DateTimeKind.Unspecified), t })
            Assert.Equal(SavedValues.EncodeDateTime(value), text.Of(value));
    }
    // the stored text of the owned counts follows the array as the game changes it in place, save after save
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, 1, 1)]
    [InlineData(new[] { 0, 1, 0 }, 1, 2)]   // a second copy of the same character
    [InlineData(new[] { 0, 1, 0 }, 2, 1)]   // another character after the first
    [InlineData(new[] { 5, 0, 9 }, 1, 0)]   // a save with nothing changed, then a change
    public void The_counts_text_is_made_again_whenever_a_count_changes(int[] counts, int at, int value)
    {
        var text = new SavedValues.IntArrayText();
        Assert.Equal(SavedValues.EncodeIntArray(counts), text.Of(counts));
        counts[at] = value;
        Assert.Equal(SavedValues.EncodeIntArray(counts), text.Of(counts));
        counts[(at + 1) % counts.Length]++;
        Assert.Equal(SavedValues.EncodeIntArray(counts), text.Of(counts));
    }
}
