using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorblat.Engine.Diagnostics;

namespace Zorblat.Engine.Storage;

/// <summary>
/// The persistent key-value store: integers, floats and strings under string keys, kept in one JSON
/// file. <see cref="Save"/> writes atomically (temporary file, then rename). A damaged file is
/// logged, kept aside as a backup and replaced by an empty store.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, JsonValue> values = new(StringComparer.Ordinal);
    private readonly Log log;
    private bool dirty;

    public KeyValueStore(string path, Log log)
    {
        Path = path;
        this.log = log;
        Load();
    }

    public string Path { get; }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>True once after a start whose store file was damaged and set aside, so the player can be told once.</summary>
    public bool TakeResetNotice()
    {
        bool reset = wasReset;
        wasReset = false;
        return reset;
    }

    /// <summary>A whole number; one beyond the range of int reads as the nearest int rather than wrapping.</summary>
    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var v) && v.TryGetValue<long>(out var l) ? (int)Math.Clamp(l, int.MinValue, int.MaxValue)
        : values.TryGetValue(key, out v) && v.TryGetValue<double>(out var d) && d == Math.Floor(d) ? (int)Math.Clamp(d, int.MinValue, int.MaxValue) : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var v) && v.TryGetValue<double>(out var d) ? (float)d
        : values.TryGetValue(key, out v) && v.TryGetValue<long>(out var l) ? l : fallback;

    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var v) && v.TryGetValue<string>(out var s) ? s : fallback;

    public void SetInt(string key, int value) => Set(key, JsonValue.Create((long)value));

    /// <summary>Stores a float; NaN and infinities cannot be written to the file, so they are refused with a warning and the old value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            log.Warning($"The store refused {value} for '{key}'; only finite numbers can be saved.");
            return;
        }
        Set(key, JsonValue.Create((double)value));
    }

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }

    public void DeleteAll() { values.Clear(); dirty = true; }

    private void Set(string key, JsonValue value)
    {
        values[key] = value;
        dirty = true;
    }

    /// <summary>Writes the store to disk when anything changed. Failures are logged; values stay in memory.</summary>
    public void Save()
    {
        if (!dirty) return;
        try
        {
            var obj = new JsonObject();
            foreach (var (k, v) in values) obj[k] = v.DeepClone();
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            var temp = Path + ".tmp";
            File.WriteAllText(temp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, Path, overwrite: true);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not save the store to {Path}: {e.Message}");
        }
    }

    private bool wasReset;

    private void Load()
    {
        if (!File.Exists(Path)) return;
        try
        {
            var node = StrictJson.Parse(File.ReadAllText(Path));
            if (node is not JsonObject obj) throw new JsonException("the file does not hold a JSON object");
            foreach (var (k, v) in obj)
            {
                if (v is JsonValue jv && jv.GetValueKind() is JsonValueKind.Number or JsonValueKind.String)
                    values[k] = (JsonValue)jv.DeepClone();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            var backup = Path + ".damaged-" + DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(Path, backup, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { backup = "(could not be moved)"; }
            log.Error($"The store file {Path} is damaged ({e.Message}); it was kept as {backup} and an empty store is used.");
            values.Clear();
            wasReset = true;
        }
    }
}
