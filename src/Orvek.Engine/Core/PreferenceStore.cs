/*
 * Serves typed preferences from a dictionary that is filled from disk by the first call needing
 * it. Setters and deletes change only memory and raise a dirty flag; nothing reaches the file
 * until Save, which writes the whole dictionary and lowers the flag. One lock guards both and is
 * held during file reads and writes too, so any call may wait on the disk.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvek.Engine.Core;

/// <summary>
/// Int, float and string values by key, kept in one JSON file. Each key holds one value of one
/// kind; setting a key replaces whatever it held. The file is read on first use and each save
/// replaces it atomically, so a crash mid-save leaves the previous file intact.
/// </summary>
public sealed class PreferenceStore
{
    private const string IntKind = "int";
    private const string FloatKind = "float";
    private const string StringKind = "string";

    private readonly Lock gate = new();
    /// <summary>
    /// Null until first use; reached through Entries, with the gate held.
    /// </summary>
    private Dictionary<string, Entry>? entries;
    private bool dirty;

    public PreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
    }

    public string Path { get; }

    public bool HasUnsavedChanges
    {
        get
        {
            lock (gate)
            {
                return dirty;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
        {
            // Kinds are not converted: after SetInt("a", 3), GetFloat("a", 1f) returns 1, just as
            // for a missing key.
            return Entries.TryGetValue(Checked(key), out var e) && e.Kind == IntKind ? e.Int : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
        {
            return Entries.TryGetValue(Checked(key), out var e) && e.Kind == FloatKind ? e.Float : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
        {
            return Entries.TryGetValue(Checked(key), out var e) && e.Kind == StringKind ? e.Text! : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Put(key, new Entry(IntKind, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(FloatKind, 0, value, null));

    public void SetString(string key, string value) =>
        Put(key, new Entry(StringKind, 0, 0f, value ?? throw new ArgumentNullException(nameof(value))));

    public bool HasKey(string key)
    {
        lock (gate)
        {
            return Entries.ContainsKey(Checked(key));
        }
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            // The |= keeps an earlier unsaved change when this key turns out to be absent.
            dirty |= Entries.Remove(Checked(key));
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            // Counting first loads the file, so stored values mark the store dirty while an
            // already empty store stays unchanged.
            dirty |= Entries.Count > 0;
            Entries.Clear();
        }
    }

    /// <summary>Writes the values to disk if anything changed since the last save.</summary>
    public void Save()
    {
        string json;
        // Held from the check to the reset; otherwise a value set during the write would have its
        // dirty flag cleared without being saved.
        lock (gate)
        {
            if (!dirty)
            {
                return;
            }

            json = Serialize(Entries);
            AtomicFile.WriteAllText(Path, json);
            // Reached only if the write succeeded; when it throws, the flag stays up and a later
            // Save tries again.
            dirty = false;
        }
    }

    private Dictionary<string, Entry> Entries => entries ??= Load();

    private static string Checked(string key) => key ?? throw new ArgumentNullException(nameof(key));

    private void Put(string key, Entry entry)
    {
        lock (gate)
        {
            Entries[Checked(key)] = entry;
            // Raised even when the new value equals the old one.
            dirty = true;
        }
    }

    private Dictionary<string, Entry> Load()
    {
        var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!File.Exists(Path))
        {
            return result;
        }

        try
        {
            var root = JsonNode.Parse(File.ReadAllText(Path)) as JsonObject
                ?? throw new JsonException("The preference file does not hold a JSON object.");
            foreach (var (key, node) in root)
            {
                // A member that is not an object, or holds no known kind, is skipped and the rest
                // still load. A known kind with the wrong value, such as {"int": "x"}, throws and
                // sends the whole file to the catch below.
                if (node is JsonObject value && Read(value) is { } entry)
                {
                    result[key] = entry;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            // Keep the unreadable file for inspection instead of silently overwriting it on the next save.
            EngineLog.Warning("Preferences could not be read from " + Path + ": " + e.Message);
            TryKeepAside();
            // Drops entries read before the failure, so a bad file yields an empty store rather
            // than half of one.
            result.Clear();
        }

        return result;
    }

    private static Entry? Read(JsonObject value)
    {
        // Kinds are tried in the order int, float, string, and the first one present wins.
        if (value[IntKind] is JsonValue i)
        {
            return new Entry(IntKind, i.GetValue<int>(), 0f, null);
        }

        if (value[FloatKind] is JsonValue f)
        {
            // JSON has no NaN or infinities: those are kept as their invariant names.
            var number = f.TryGetValue<string>(out var name) ? float.Parse(name, NumberStyles.Float, CultureInfo.InvariantCulture) : f.GetValue<float>();
            return new Entry(FloatKind, 0, number, null);
        }

        if (value[StringKind] is JsonValue s)
        {
            return new Entry(StringKind, 0, 0f, s.GetValue<string>());
        }

        return null;
    }

    private static string Serialize(Dictionary<string, Entry> values)
    {
        var root = new JsonObject();
        foreach (var (key, e) in values)
        {
            // The kind is the inner property name, which Read looks for: a float 0.5 under
            // "volume" becomes {"volume": {"float": 0.5}}.
            root[key] = e.Kind switch
            {
                IntKind => new JsonObject { [IntKind] = e.Int },
                FloatKind => new JsonObject
                {
                    [FloatKind] = float.IsFinite(e.Float) ? JsonValue.Create(e.Float) : JsonValue.Create(e.Float.ToString(CultureInfo.InvariantCulture)),
                },
                _ => new JsonObject { [StringKind] = e.Text },
            };
        }

        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// Moves the file to a name with a UTC time suffix. A failed move is swallowed so that loading
    /// still returns an empty store.
    /// </summary>
    private void TryKeepAside()
    {
        try
        {
            File.Move(Path, Path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Only the field matching Kind carries the value; the others are fillers. Text is non-null for
    /// the string kind, which GetString relies on.
    /// </summary>
    private readonly record struct Entry(string Kind, int Int, float Float, string? Text);
}
