using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;
using Mofurin.Engine.Platform;

namespace Mofurin.Desktop.Platform;

/// <summary>
/// The settings store as one JSON object in prefs.json: each key with an integer or a string value.
/// Written atomically (temporary file, flush to disk, rename), at most once a second while it changes and at
/// every explicit flush. A file that cannot be read is kept aside under a new name and the game starts afresh.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore, IPreservingStore
{
    public const string FileName = "prefs.json";

    readonly string path;
    readonly Action<string> report;
    readonly List<string> order = new List<string>();
    readonly Dictionary<string, object> values = new Dictionary<string, object>();
    bool dirty;
    DateTime lastWrite = DateTime.MinValue;
    bool preserved;

    /// <summary>Between the temporary write and the rename; tests cut a save here.</summary>
    public Action afterTemporaryWrite;

    public string FilePath => path;
    public int WriteCount { get; private set; }

    public JsonSettingsStore(string folder, Action<string> report)
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, FileName);
        this.report = report ?? (_ => { });
        Load();
    }

    void Load()
    {
        if (!File.Exists(path)) return;
        string problem = null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) problem = "it is not one JSON object";
            else
            {
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String) Put(p.Name, p.Value.GetString());
                    else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i)) Put(p.Name, i);
                    else { problem = $"the value of \"{p.Name}\" is neither a 32-bit integer nor a string"; break; }
                }
            }
        }
        catch (JsonException e) { problem = "it is not valid JSON (" + e.Message + ")"; }
        catch (InvalidOperationException e) { problem = "it is not valid JSON text (" + e.Message + ")"; }
        catch (IOException e) { problem = "it cannot be read (" + e.Message + ")"; }
        catch (UnauthorizedAccessException e) { problem = "it cannot be read (" + e.Message + ")"; }
        if (problem == null) return;

        order.Clear();
        values.Clear();
        string kept = KeepAside();
        report($"The saved game {path} cannot be used: {problem}. " +
               (kept != null ? $"It is kept as {kept}; " : "") + "the game starts from a new save.");
    }

    // Moves the unreadable file out of the way under a name no other file has.
    string KeepAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 1000; n++)
        {
            string target = path + ".broken-" + stamp + (n == 0 ? "" : "-" + n);
            if (File.Exists(target)) continue;
            try { File.Move(path, target); return target; }
            catch (IOException) { }
        }
        return null;
    }

    /// <summary>Copies the current file aside before a value the game cannot read gets overwritten; once per run.</summary>
    public string PreserveCopy(string reason)
    {
        if (preserved || !File.Exists(path)) return null;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".unreadable-" + stamp;
        try { File.Copy(path, target, false); preserved = true; }
        catch (IOException) { return null; }
        report($"Kept a copy of the saved game as {target} ({reason}).");
        return target;
    }

    void Put(string key, object value)
    {
        if (!values.ContainsKey(key)) order.Add(key);
        values[key] = value;
    }

    void Set(string key, object value)
    {
        if (values.TryGetValue(key, out var old) && Equals(old, value)) return;
        Put(key, value);
        dirty = true;
    }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => Set(key, value);
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => Set(key, value ?? "");
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Writes now if anything changed since the last write; a write that fails is reported and tried again later.</summary>
    public void Flush()
    {
        if (dirty || !File.Exists(path)) TryWrite();
    }

    /// <summary>Called every frame: writes when something changed and a second has passed since the last try.</summary>
    public void Tick(DateTime utcNow)
    {
        if (!dirty) return;
        if ((utcNow - lastWrite).TotalSeconds < 1.0 && utcNow >= lastWrite) return;
        lastWrite = utcNow;
        TryWrite();
    }

    /// <summary>The last write failed (disk full, folder not writable); the state stays in memory and is written on a later try.</summary>
    public bool Failing { get; private set; }

    bool TryWrite()
    {
        try
        {
            Write();
            if (Failing) report($"The game is saved again in {path}.");
            Failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            if (!Failing) report($"The game cannot be saved in {path}: {e.Message}. It keeps trying.");
            Failing = true;
            return false;
        }
    }

    public byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (string key in order)
            {
                if (values[key] is int i) w.WriteNumber(key, i);
                else w.WriteString(key, (string)values[key]);
            }
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    void Write()
    {
        byte[] bytes = Serialize();
        // a name of this process's own, so two games on one folder never write into each other's temporary file
        string temp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            afterTemporaryWrite?.Invoke();
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        dirty = false;
        WriteCount++;
    }
}
