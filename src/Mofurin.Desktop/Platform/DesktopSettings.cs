using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;

namespace Mofurin.Desktop.Platform;

/// <summary>
/// The desktop edition's own settings, beside the saved game (whose prefs.json keys are the game's and stay as they
/// are): settings.json in the data folder, one JSON object. The music and effects volumes in steps of a tenth and the
/// mute; the window's size, position and fullscreen as it last closed. Written atomically (temporary file, flush to disk,
/// rename) and only when a value changed; keys it does not know are written back as they were. A file that cannot be
/// read is moved aside under a new name with a message, and the defaults are used.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";
    public const int VolumeSteps = 10;

    /// <summary>The music's volume, 0 to <see cref="VolumeSteps"/>.</summary>
    public int musicVolume = VolumeSteps;
    /// <summary>The effects' volume, 0 to <see cref="VolumeSteps"/>.</summary>
    public int effectsVolume = VolumeSteps;
    public bool muted;

    /// <summary>The music's gain after the mute, 0 to 1.</summary>
    public float musicGain => muted ? 0f : musicVolume / (float)VolumeSteps;
    /// <summary>The effects' gain after the mute, 0 to 1.</summary>
    public float effectsGain => muted ? 0f : effectsVolume / (float)VolumeSteps;

    /// <summary>The window's inner size in pixels when it was last windowed; 0: none remembered.</summary>
    public int windowWidth, windowHeight;
    /// <summary>The window's position on the desktop; meaningful only when <see cref="hasWindowPosition"/>.</summary>
    public int windowX, windowY;
    public bool hasWindowPosition;
    public bool fullscreen;

    readonly string path;
    readonly Action<string> report;
    readonly SaveFiles files;
    // what the file held that this edition does not read, kept for the write
    readonly List<KeyValuePair<string, JsonElement>> others = new List<KeyValuePair<string, JsonElement>>();
    byte[] written;

    public string FilePath => path;
    public string BrokenFileKeptAs { get; private set; }
    public int WriteCount { get; private set; }

    DesktopSettings(string folder, Action<string> report, SaveFiles files)
    {
        this.files = files ?? SaveFiles.OnDisk;
        this.report = report ?? (_ => { });
        path = Path.Combine(folder, FileName);
    }

    /// <summary>Settings that are never written (a window opened without a data folder: tests, tools).</summary>
    public static DesktopSettings InMemory() => new DesktopSettings(Path.GetTempPath(), null, null) { keepOff = true };

    /// <summary>Reads the settings of a data folder (the folder is made if missing; a folder that cannot be made throws the file system's error).</summary>
    public static DesktopSettings Load(string folder, Action<string> report, SaveFiles files = null)
    {
        var s = new DesktopSettings(folder, report, files);
        s.files.CreateFolder(folder);
        s.Read();
        return s;
    }

    /// <summary>The window size remembered, or false when none is (or it is out of the range the window takes).</summary>
    public bool HasWindowSize => windowWidth >= 64 && windowHeight >= 64 && windowWidth <= 16384 && windowHeight <= 16384;

    void Read()
    {
        if (!files.Exists(path)) return;
        string problem = null;
        byte[] bytes = null;
        try
        {
            bytes = files.Read(path);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) problem = "it is not one JSON object";
            else
            {
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    problem = p.Name switch
                    {
                        "windowWidth" => Int(p, ref windowWidth),
                        "windowHeight" => Int(p, ref windowHeight),
                        "windowX" => Position(p, ref windowX),
                        "windowY" => Position(p, ref windowY),
                        "fullscreen" => Bool(p, ref fullscreen),
                        // a sound value out of place is said and replaced; the rest of the file still holds
                        "musicVolume" => Volume(p, ref musicVolume),
                        "effectsVolume" => Volume(p, ref effectsVolume),
                        "muted" => Mute(p),
                        _ => Keep(p),
                    };
                    if (problem != null) break;
                }
                // both coordinates or neither
                hasWindowPosition = xSeen && ySeen;
            }
        }
        catch (JsonException e) { problem = "it is not valid JSON (" + SaveFiles.Reason(e) + ")"; }
        catch (UnusableFileException e) { problem = e.Message; }
        catch (Exception e) when (SaveFiles.IsFileError(e)) { problem = "it cannot be read (" + SaveFiles.Reason(e) + ")"; }
        if (problem == null)
        {
            written = bytes;
            return;
        }
        windowWidth = windowHeight = windowX = windowY = 0;
        hasWindowPosition = fullscreen = false;
        musicVolume = effectsVolume = VolumeSteps;
        muted = false;
        others.Clear();
        try
        {
            BrokenFileKeptAs = KeepAside();
            report($"The settings {path} cannot be used: {problem}. It is kept as {BrokenFileKeptAs}; the default settings are used.");
        }
        catch (Exception e) when (SaveFiles.IsFileError(e))
        {
            report($"The settings {path} cannot be used: {problem}. It cannot be moved aside ({SaveFiles.Reason(e)}), so the default " +
                   "settings are used and not saved this time.");
            written = null;
            keepOff = true;
        }
    }

    // a broken file that cannot be moved aside is never written over
    bool keepOff;
    bool xSeen, ySeen;

    static string Int(JsonProperty p, ref int field)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v)) return $"the value of \"{p.Name}\" is not a whole number";
        field = v;
        return null;
    }

    string Position(JsonProperty p, ref int field)
    {
        string problem = Int(p, ref field);
        if (problem == null && p.Name == "windowX") xSeen = true;
        if (problem == null && p.Name == "windowY") ySeen = true;
        return problem;
    }

    static string Bool(JsonProperty p, ref bool field)
    {
        if (p.Value.ValueKind != JsonValueKind.True && p.Value.ValueKind != JsonValueKind.False) return $"the value of \"{p.Name}\" is neither true nor false";
        field = p.Value.GetBoolean();
        return null;
    }

    string Volume(JsonProperty p, ref int field)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int steps))
        {
            report($"{path}: \"{p.Name}\" is not a whole number from 0 to {VolumeSteps}; {field} is used.");
            return null;
        }
        int into = Math.Clamp(steps, 0, VolumeSteps);
        if (into != steps) report($"{path}: \"{p.Name}\" is {steps}, outside 0 to {VolumeSteps}; {into} is used.");
        field = into;
        return null;
    }

    string Mute(JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.True || p.Value.ValueKind == JsonValueKind.False) muted = p.Value.GetBoolean();
        else report($"{path}: \"muted\" is not true or false; the sound is not muted.");
        return null;
    }

    string Keep(JsonProperty p)
    {
        others.Add(new KeyValuePair<string, JsonElement>(p.Name, p.Value.Clone()));
        return null;
    }

    string KeepAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 1000; n++)
        {
            string target = path + ".broken-" + stamp + (n == 0 ? "" : "-" + n);
            if (files.Exists(target)) continue;
            try { files.Move(path, target, overwrite: false); }
            catch (IOException) when (files.Exists(target)) { continue; }  // another run took the name first
            return target;
        }
        throw new IOException("every name for the old file is taken");
    }

    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            if (HasWindowSize)
            {
                w.WriteNumber("windowWidth", windowWidth);
                w.WriteNumber("windowHeight", windowHeight);
            }
            if (hasWindowPosition)
            {
                w.WriteNumber("windowX", windowX);
                w.WriteNumber("windowY", windowY);
            }
            w.WriteBoolean("fullscreen", fullscreen);
            w.WriteNumber("musicVolume", musicVolume);
            w.WriteNumber("effectsVolume", effectsVolume);
            w.WriteBoolean("muted", muted);
            foreach (var kv in others)
            {
                w.WritePropertyName(kv.Key);
                kv.Value.WriteTo(w);
            }
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>Writes the file if a value changed since it was read or last written; false (and said) when it cannot be.</summary>
    public bool Save()
    {
        if (keepOff) return false;
        byte[] bytes = Serialize();
        if (written != null && bytes.AsSpan().SequenceEqual(written)) return true;
        // a name of this process's own, so two games on one folder never write into each other's temporary file
        string temp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            files.WriteFlushed(temp, bytes);
            files.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (SaveFiles.IsFileError(e))
        {
            try { files.Delete(temp); } catch (Exception d) when (SaveFiles.IsFileError(d)) { }
            report($"The settings cannot be saved in {path}: {SaveFiles.Reason(e)}.");
            return false;
        }
        written = bytes;
        WriteCount++;
        return true;
    }
}
