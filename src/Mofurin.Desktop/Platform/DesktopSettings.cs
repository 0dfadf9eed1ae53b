using System;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Mofurin.Desktop.Platform;

/// <summary>
/// The desktop edition's own settings, in settings.json beside prefs.json (whose keys are the game's and stay as
/// they are): the music and effects volumes in steps of a tenth, and the mute. Written atomically (temporary file,
/// flushed, renamed); keys this build does not know are kept as they were. A file that cannot be read is moved
/// aside under a new name, said in one message, and the defaults are used; a value out of range is said and
/// brought into range.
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

    readonly string path;
    readonly Action<string> report;
    readonly SaveFiles files;
    JsonObject kept = new JsonObject();

    public string FilePath => path;
    /// <summary>Where an unreadable file was moved to, if one was.</summary>
    public string BrokenFileKeptAs { get; private set; }

    /// <summary>The music's gain after the mute, 0 to 1.</summary>
    public float musicGain => muted ? 0f : musicVolume / (float)VolumeSteps;
    /// <summary>The effects' gain after the mute, 0 to 1.</summary>
    public float effectsGain => muted ? 0f : effectsVolume / (float)VolumeSteps;

    DesktopSettings(string folder, Action<string> report, SaveFiles files)
    {
        this.files = files ?? SaveFiles.OnDisk;
        this.report = report ?? (_ => { });
        path = Path.Combine(folder, FileName);
    }

    /// <summary>Settings that are never written (a window opened without a data folder: tests, tools).</summary>
    public static DesktopSettings InMemory() => new DesktopSettings(System.IO.Path.GetTempPath(), null, null) { writable = false };

    /// <summary>Reads the settings of a data folder (made if missing); a missing file gives the defaults.</summary>
    public static DesktopSettings Load(string folder, Action<string> report, SaveFiles files = null)
    {
        var s = new DesktopSettings(folder, report, files);
        s.files.CreateFolder(folder);
        s.Read();
        return s;
    }

    void Read()
    {
        if (!files.Exists(path)) return;
        string problem = null;
        try
        {
            var node = JsonNode.Parse(files.Read(path));
            if (node is not JsonObject o) problem = "it is not one JSON object";
            else
            {
                kept = o;
                musicVolume = Volume("musicVolume", musicVolume);
                effectsVolume = Volume("effectsVolume", effectsVolume);
                if (o["muted"] is JsonValue m)
                {
                    if (m.TryGetValue(out bool b)) muted = b;
                    else report($"{path}: \"muted\" is not true or false; the sound is not muted.");
                }
            }
        }
        catch (JsonException e) { problem = "it is not valid JSON (" + SaveFiles.Reason(e) + ")"; }
        catch (Exception e) when (SaveFiles.IsFileError(e)) { problem = "it cannot be read (" + SaveFiles.Reason(e) + ")"; }
        if (problem == null) return;
        kept = new JsonObject();
        string target = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; files.Exists(target); n++) target = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n;
        try
        {
            files.Move(path, target, overwrite: false);
            BrokenFileKeptAs = target;
            report($"The settings {path} cannot be used: {problem}. It is kept as {target}; the default settings are used.");
        }
        catch (Exception e) when (SaveFiles.IsFileError(e))
        {
            report($"The settings {path} cannot be used: {problem}. It cannot be moved aside ({SaveFiles.Reason(e)}); the default settings are used and it is not written over.");
            writable = false;
        }
    }

    bool writable = true;

    int Volume(string key, int fallback)
    {
        if (kept[key] is not JsonValue v) return fallback;
        if (!v.TryGetValue(out int steps))
        {
            report($"{path}: \"{key}\" is not a whole number from 0 to {VolumeSteps}; {fallback} is used.");
            return fallback;
        }
        int into = Math.Clamp(steps, 0, VolumeSteps);
        if (into != steps) report($"{path}: \"{key}\" is {steps}, outside 0 to {VolumeSteps}; {into} is used.");
        return into;
    }

    /// <summary>Writes the file atomically; a failure is said and false, the settings stay as they are in memory.</summary>
    public bool Save()
    {
        if (!writable) return false;
        kept["musicVolume"] = musicVolume;
        kept["effectsVolume"] = effectsVolume;
        kept["muted"] = muted;
        var bytes = Encoding.UTF8.GetBytes(kept.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        string temp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            files.WriteFlushed(temp, bytes);
            files.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (SaveFiles.IsFileError(e))
        {
            report($"The settings cannot be saved in {path}: {SaveFiles.Reason(e)}.");
            return false;
        }
    }
}
