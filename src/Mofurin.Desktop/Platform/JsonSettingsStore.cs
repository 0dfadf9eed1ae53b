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
/// every explicit flush. A file that cannot be read is kept aside under a new name and the game starts afresh;
/// the player's file is never written over before it is kept aside. The temporary files of earlier processes
/// that died inside a save are removed when the store opens.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore, IPreservingStore
{
    public const string FileName = "prefs.json";

    readonly string path;
    readonly Action<string> report;
    readonly SaveFiles files;
    readonly List<string> order = new List<string>();
    readonly Dictionary<string, object> values = new Dictionary<string, object>();
    bool dirty;
    DateTime lastWrite = DateTime.MinValue;
    bool preserved;
    // the player's file waits to be kept aside (moved when unreadable, copied when a value in it is) before any write
    string asideSuffix;
    bool asideByMove;
    string keptWhileFailing;

    /// <summary>Between the temporary write and the rename; tests cut a save here.</summary>
    public Action afterTemporaryWrite;

    public string FilePath => path;

    public bool StartedAnew { get; private set; }
    public string BrokenFileKeptAs { get; private set; }
    public int WriteCount { get; private set; }

    /// <summary>
    /// Opens the store in a folder, made if missing; a folder that cannot be made throws the file system's error.
    /// <paramref name="files"/> stands in for the disk in tests.
    /// </summary>
    public JsonSettingsStore(string folder, Action<string> report, SaveFiles files = null)
    {
        this.files = files ?? SaveFiles.OnDisk;
        this.files.CreateFolder(folder);
        path = Path.Combine(folder, FileName);
        this.report = report ?? (_ => { });
        RemoveLeftovers(folder);
        Load();
    }

    /// <summary>The temporary file a process of this id writes a save into before renaming it over prefs.json.</summary>
    public string TemporaryPath(int pid) => path + "." + pid.ToString(CultureInfo.InvariantCulture) + ".tmp";

    // A process killed inside a save leaves its temporary file, whole or half-written; one still running owns its own.
    void RemoveLeftovers(string folder) => files.RemoveLeftovers(folder, FileName, "saves", "a save", report);

    void Load()
    {
        if (!files.Exists(path)) return;
        string problem = null;
        try
        {
            using var doc = JsonDocument.Parse(files.Read(path));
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
        catch (JsonException e) { problem = "it is not valid JSON (" + SaveFiles.Reason(e) + ")"; }
        catch (InvalidOperationException e) { problem = "it is not valid JSON text (" + SaveFiles.Reason(e) + ")"; }
        catch (UnusableFileException e) { problem = e.Message; }
        catch (Exception e) when (SaveFiles.IsFileError(e)) { problem = "it cannot be read (" + SaveFiles.Reason(e) + ")"; }
        if (problem == null) return;

        order.Clear();
        values.Clear();
        asideSuffix = ".broken-";
        asideByMove = true;
        StartedAnew = true;
        try
        {
            string kept = KeepAside();
            BrokenFileKeptAs = kept;
            report($"The saved game {path} cannot be used: {problem}. " + (kept != null ? $"It is kept as {kept}; " : "") + "the game starts from a new save.");
        }
        catch (Exception e) when (SaveFiles.IsFileError(e))
        {
            Failing = true;
            report($"The saved game {path} cannot be used: {problem}. It cannot be moved aside ({SaveFiles.Reason(e)}), so the game " +
                   "starts from a new save kept in memory and tries again each second to move the old file aside and save.");
        }
    }

    // Keeps the player's file under a name no other file has (moved or copied, as asked); null when there is no file.
    // Throws the file system's error when it cannot.
    string KeepAside()
    {
        if (!files.Exists(path)) { asideSuffix = null; return null; }
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 1000; n++)
        {
            string target = path + asideSuffix + stamp + (n == 0 ? "" : "-" + n);
            if (files.Exists(target)) continue;
            try
            {
                if (asideByMove) files.Move(path, target, overwrite: false);
                else files.Copy(path, target);
            }
            catch (IOException) when (files.Exists(target)) { continue; }  // another run took the name first
            asideSuffix = null;
            return target;
        }
        throw new IOException("every name for the old file is taken");
    }

    /// <summary>Copies the current file aside before a value the game cannot read gets overwritten; once per run.</summary>
    public string PreserveCopy(string reason)
    {
        // an unreadable file waiting to be moved aside is kept whole anyway
        if (preserved || asideSuffix != null || !files.Exists(path)) return null;
        preserved = true;
        asideSuffix = ".unreadable-";
        asideByMove = false;
        try
        {
            string target = KeepAside();
            if (target != null) report($"Kept a copy of the saved game as {target} ({reason}).");
            return target;
        }
        catch (Exception e) when (SaveFiles.IsFileError(e))
        {
            Failing = true;
            report($"The saved game {path} holds a value the game cannot read ({reason}) and no copy of it can be kept: " +
                   $"{SaveFiles.Reason(e)}. The game plays on with the state in memory and tries again each second to keep the copy and save.");
            return null;
        }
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
    // an unchanged value is not boxed again: the game saves every frame while its tutorial runs
    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old is int same && same == value) return;
        Set(key, value);
    }
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => Set(key, value ?? "");
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Writes now if anything changed since the last write; a write that fails is reported and tried again later.</summary>
    public void Flush()
    {
        if (dirty || !files.Exists(path)) TryWrite();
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
            // nothing is written over the player's file before it is kept aside
            if (asideSuffix != null) keptWhileFailing = KeepAside() ?? keptWhileFailing;
            Write();
            if (Failing) report((keptWhileFailing != null ? $"The old saved game is kept as {keptWhileFailing}; the" : "The") + $" game is saved again in {path}.");
            Failing = false;
            keptWhileFailing = null;
            return true;
        }
        catch (Exception e) when (SaveFiles.IsFileError(e))
        {
            if (!Failing) report($"The game cannot be saved in {path}: {SaveFiles.Reason(e)}. It keeps trying.");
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
        string temp = TemporaryPath(Environment.ProcessId);
        try
        {
            files.WriteFlushed(temp, bytes);
            afterTemporaryWrite?.Invoke();
            files.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { files.Delete(temp); } catch (Exception d) when (SaveFiles.IsFileError(d)) { }
            throw;
        }
        dirty = false;
        WriteCount++;
    }
}
