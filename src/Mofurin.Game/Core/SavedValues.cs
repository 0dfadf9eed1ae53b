using System;
using System.Globalization;
using Mofurin.Engine.Platform;

namespace Mofurin.Game.Core;

/// <summary>
/// How booleans, date-times and integer arrays are packed into the settings store's integer and string values.
/// Saved games of earlier runs must stay readable, so these encodings never change.
/// </summary>
public static class SavedValues
{
    const long KindUtc = 0x4000000000000000L;   // bit 62: the ticks are UTC
    const long TickMask = 0x3FFFFFFFFFFFFFFFL;  // low 62 bits
    const byte Int32Type = 1;

    public static int EncodeBool(bool value) => value ? 1 : 0;

    /// <summary>True only for exactly 1.</summary>
    public static bool DecodeBool(int stored) => stored == 1;

    public static bool GetBool(ISettingsStore store, string key, bool defaultValue)
        => store.HasKey(key) ? DecodeBool(store.GetInt(key, 0)) : defaultValue;

    /// <summary>Ticks plus bit 62 for a UTC time; ticks alone for a time of unspecified kind ("0" for the earliest time).</summary>
    public static string EncodeDateTime(DateTime time)
    {
        long number = time.Kind == DateTimeKind.Utc ? time.Ticks | KindUtc : time.Ticks;
        return number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The stored time, or null when the text is empty (absent) or cannot be a time: not a decimal number,
    /// or ticks beyond the last representable time.
    /// </summary>
    public static DateTime? DecodeDateTime(string stored)
    {
        if (string.IsNullOrEmpty(stored)) return null;
        if (!long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long number)) return null;
        long ticks = number & TickMask;
        if (ticks > DateTime.MaxValue.Ticks) return null;
        return new DateTime(ticks, (number & KindUtc) != 0 ? DateTimeKind.Utc : DateTimeKind.Unspecified);
    }

    /// <summary>Base64 of a type byte 1 followed by each element as 4 bytes, least significant first.</summary>
    public static string EncodeIntArray(int[] values)
    {
        var bytes = new byte[1 + 4 * values.Length];
        bytes[0] = Int32Type;
        for (int i = 0; i < values.Length; i++)
        {
            int v = values[i];
            bytes[1 + 4 * i] = (byte)v;
            bytes[2 + 4 * i] = (byte)(v >> 8);
            bytes[3 + 4 * i] = (byte)(v >> 16);
            bytes[4 + 4 * i] = (byte)(v >> 24);
        }
        return Convert.ToBase64String(bytes);
    }

    /// <summary>What reading a stored array found.</summary>
    public enum ArrayRead { Absent, Read, Corrupt, WrongType, NotBase64 }

    /// <summary>
    /// Reads a stored array: absent gives <paramref name="defaultLength"/> zeros; a block of the wrong length or
    /// type, or text that is not Base64, gives no elements and a diagnostic line.
    /// </summary>
    public static int[] DecodeIntArray(string key, string stored, int defaultLength, ILog log, out ArrayRead result)
    {
        if (string.IsNullOrEmpty(stored)) { result = ArrayRead.Absent; return new int[defaultLength]; }
        byte[] bytes;
        try { bytes = Convert.FromBase64String(stored); }
        catch (FormatException)
        {
            result = ArrayRead.NotBase64;
            log?.Log("Corrupt preference file for " + key);
            return Array.Empty<int>();
        }
        if ((bytes.Length - 1) % 4 != 0 || bytes.Length == 0)
        {
            result = ArrayRead.Corrupt;
            log?.Log("Corrupt preference file for " + key);
            return Array.Empty<int>();
        }
        if (bytes[0] != Int32Type)
        {
            result = ArrayRead.WrongType;
            log?.Log(key + " is not a Int32 array");
            return Array.Empty<int>();
        }
        var values = new int[(bytes.Length - 1) / 4];
        for (int i = 0; i < values.Length; i++)
            values[i] = bytes[1 + 4 * i] | bytes[2 + 4 * i] << 8 | bytes[3 + 4 * i] << 16 | bytes[4 + 4 * i] << 24;
        result = ArrayRead.Read;
        return values;
    }

    /// <summary>The stored text of a time, made again only when the time changes.</summary>
    public sealed class DateTimeText
    {
        DateTime time;
        string text;

        public string Of(DateTime value)
        {
            if (text == null || value != time || value.Kind != time.Kind) { time = value; text = EncodeDateTime(value); }
            return text;
        }
    }

    /// <summary>The stored text of a list of counts, made again only when a count changes.</summary>
    public sealed class IntArrayText
    {
        int[] copy = Array.Empty<int>();
        string text;

        public string Of(int[] values)
        {
            if (text == null || !values.AsSpan().SequenceEqual(copy))
            {
                copy = (int[])values.Clone();
                text = EncodeIntArray(values);
            }
            return text;
        }
    }
}
