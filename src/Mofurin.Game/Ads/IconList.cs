using System;
using System.Collections.Generic;
using System.Globalization;
using Mofurin.Engine.Platform;

namespace Mofurin.Game.Ads;

/// <summary>One of the maker's other games, as its line of the icon list gives it.</summary>
public struct IconData
{
    public string text, iconURL, iOSURL, androidURL;
}

/// <summary>
/// The icon list: comma text, one game a line after a header line. A line the game cannot use is skipped and not
/// counted: fewer than four fields, a caption longer than <see cref="CaptionCharacters"/>, a store link that is not
/// one http(s) address (a list's link is never handed on as it comes), or, in a list from the internet, a store link
/// into the player's own network (loopback, private or link-local).
/// </summary>
public static class IconList
{
    public const int MaxGames = 100;
    public const int CaptionCharacters = 40;

    /// <summary>
    /// Reads a list into <paramref name="games"/> (cleared first). <paramref name="numOfLine"/> is the lines read less
    /// one: the games, or −1 for an empty text. False, with nothing read, when the list holds more than
    /// <see cref="MaxGames"/> games; <paramref name="skipped"/> counts the lines left out. A list that came from the
    /// player's own network may link into it (<paramref name="mayNameLocalNetwork"/>).
    /// </summary>
    public static bool Read(string text, List<IconData> games, out int numOfLine, out int skipped, out string error, bool mayNameLocalNetwork = true)
    {
        games.Clear();
        numOfLine = -1; skipped = 0; error = null;
        if (text == null) { error = "no text"; return false; }
        int lines = 0;
        int at = 0;
        while (at < text.Length)
        {
            int end = at;
            while (end < text.Length && text[end] != '\n' && text[end] != '\r') end++;
            string line = text.Substring(at, end - at);
            // LF, CR LF or CR ends a line; a final break adds no empty line
            at = end < text.Length && text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? end + 2 : end + 1;
            if (lines == 0) { lines = 1; continue; }  // the header, whatever it holds
            if (!TryGame(line, out var game) || !mayNameLocalNetwork && NetworkRules.NamesLocalHost(game.androidURL)) { skipped++; continue; }
            if (games.Count == MaxGames)
            {
                games.Clear();
                error = "the list holds more than " + MaxGames + " games";
                return false;
            }
            games.Add(game);
            lines++;
        }
        numOfLine = lines - 1;
        return true;
    }

    /// <summary>A game from one line: its first four comma-separated fields, the rest ignored.</summary>
    public static bool TryGame(string line, out IconData game)
    {
        game = default;
        var fields = line.Split(',');
        if (fields.Length < 4) return false;
        if (new StringInfo(fields[0]).LengthInTextElements > CaptionCharacters) return false;
        if (!OpenerRules.IsWebAddress(fields[3])) return false;
        game = new IconData { text = fields[0], iconURL = fields[1], iOSURL = fields[2], androidURL = fields[3] };
        return true;
    }

    /// <summary>
    /// An address with the cache-busting mark "p=" and the local time as yyMMddHHmmssfff: after "?" when the address
    /// holds no query, after "&amp;" when it does, and always before a fragment.
    /// </summary>
    public static string CacheBusted(string address, DateTime local)
    {
        string mark = "p=" + local.ToString("yyMMddHHmmssfff", CultureInfo.InvariantCulture);
        int hash = address.IndexOf('#');
        string head = hash < 0 ? address : address.Substring(0, hash);
        string fragment = hash < 0 ? "" : address.Substring(hash);
        int query = head.IndexOf('?');
        string joint = query < 0 ? "?" : query == head.Length - 1 || head.EndsWith('&') ? "" : "&";
        return head + joint + mark + fragment;
    }
}
