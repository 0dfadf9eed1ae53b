using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;
using Mofurin.Engine.Platform;

namespace Mofurin.Desktop.Platform;

/// <summary>One scheduled notification as notifications.json keeps it.</summary>
public sealed class ReminderEntry
{
    public string kind, title, subtitle, message;
    /// <summary>When it is due, UTC.</summary>
    public DateTime due;
    /// <summary>How it was handed on: see the Delivery constants.</summary>
    public string delivery = ReminderFile.DeliveryUnanswered;

    public ReminderEntry Copy() => (ReminderEntry)MemberwiseClone();
}

/// <summary>
/// notifications.json in the data folder: the player's answer and the pending notifications, each with its kind,
/// texts and UTC due time. Written atomically as prefs.json is (a temporary file flushed to disk, renamed over the
/// old one); a file that cannot be read is kept aside and the player is asked again.
/// </summary>
public static class ReminderFile
{
    public const string FileName = "notifications.json";

    /// <summary>A persistent systemd user timer shows it when due.</summary>
    public const string DeliveryTimer = "timer";
    /// <summary>Its delay was over when it was set: shown at once.</summary>
    public const string DeliveryShown = "shown";
    /// <summary>Kept here only: no notifier on this machine, or the notifier refused it.</summary>
    public const string DeliveryRecorded = "recorded";
    /// <summary>The player has not answered yet: handed on once they allow it.</summary>
    public const string DeliveryUnanswered = "unanswered";

    public sealed class Contents
    {
        public NotificationAnswer answer;
        public readonly List<ReminderEntry> entries = new List<ReminderEntry>();
    }

    static string AnswerText(NotificationAnswer a) => a switch
    {
        NotificationAnswer.Allowed => "allowed",
        NotificationAnswer.Refused => "refused",
        NotificationAnswer.Unavailable => "unavailable",
        _ => null,
    };

    /// <summary>Reads the file; absent gives no answer and no entries. A file that cannot be read throws <see cref="FormatException"/> naming why.</summary>
    public static Contents Read(string path, SaveFiles files)
    {
        var c = new Contents();
        if (!files.Exists(path)) return c;
        byte[] bytes = files.Read(path);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("it is not one JSON object");
            if (root.TryGetProperty("answer", out var a) && a.ValueKind != JsonValueKind.Null)
            {
                string text = a.ValueKind == JsonValueKind.String ? a.GetString() : null;
                c.answer = text == "allowed" ? NotificationAnswer.Allowed
                    : text == "refused" ? NotificationAnswer.Refused
                    : text == "unavailable" ? NotificationAnswer.Unavailable
                    : throw new FormatException("\"answer\" is none of \"allowed\", \"refused\" and \"unavailable\"");
            }
            if (root.TryGetProperty("entries", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array) throw new FormatException("\"entries\" is not a list");
                int i = 0;
                foreach (var e in list.EnumerateArray())
                {
                    c.entries.Add(Entry(e, i));
                    i++;
                }
            }
        }
        catch (JsonException e) { throw new FormatException("it is not valid JSON (" + SaveFiles.Reason(e) + ")"); }
        return c;
    }

    static ReminderEntry Entry(JsonElement e, int index)
    {
        string where = "entry " + index.ToString(CultureInfo.InvariantCulture);
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException(where + " is not an object");
        string Text(string name)
        {
            if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) throw new FormatException(where + " has no text \"" + name + "\"");
            return v.GetString();
        }
        string dueText = Text("due");
        if (!DateTime.TryParseExact(dueText, "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var due))
            throw new FormatException(where + ": \"" + dueText + "\" is not a UTC time such as 2026-04-08T09:00:00Z");
        return new ReminderEntry
        {
            kind = Text("kind"), title = Text("title"), subtitle = Text("subtitle"), message = Text("message"),
            due = DateTime.SpecifyKind(due, DateTimeKind.Utc), delivery = Text("delivery"),
        };
    }

    public static string DueText(DateTime due) => due.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    public static byte[] Serialize(NotificationAnswer answer, IReadOnlyList<ReminderEntry> entries)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            if (AnswerText(answer) is string a) w.WriteString("answer", a);
            else w.WriteNull("answer");
            w.WriteStartArray("entries");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteString("kind", e.kind);
                w.WriteString("title", e.title);
                w.WriteString("subtitle", e.subtitle);
                w.WriteString("message", e.message);
                w.WriteString("due", DueText(e.due));
                w.WriteString("delivery", e.delivery);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>Replaces the file atomically: a temporary file of this process, flushed to disk, renamed over it.</summary>
    public static void Write(string path, byte[] bytes, SaveFiles files)
    {
        string temp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            files.WriteFlushed(temp, bytes);
            files.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { files.Delete(temp); } catch (Exception d) when (SaveFiles.IsFileError(d)) { }
            throw;
        }
    }
}
