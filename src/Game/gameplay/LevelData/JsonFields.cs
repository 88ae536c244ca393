using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Gloop.Gameplay.LevelData;

/// <summary>
/// Strict reading of one JSON object of a designer file: every field is looked up by name with
/// its expected kind and range, fields the reader does not know are reported, and every problem
/// is collected with its place in the file ("blobs[3].position") instead of stopping at the first.
/// </summary>
internal sealed class JsonFields
{
    private readonly JsonElement _element;
    private readonly string _path;
    /// <summary>
    /// Owned by the caller and shared with every nested reader, so problems from all depths land in
    /// one list in reading order.
    /// </summary>
    private readonly List<string> _problems;
    /// <summary>
    /// Keys asked for so far, present in the file or not; RejectUnknown compares against it,
    /// ordinal and case-sensitive.
    /// </summary>
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    /// <summary>
    /// A value of the wrong kind is reported once here; later reads then find nothing and stay
    /// silent, because TryGet leaves before its "is missing" report.
    /// </summary>
    public JsonFields(JsonElement element, string path, List<string> problems)
    {
        _element = element;
        _path = path;
        _problems = problems;
        if (element.ValueKind != JsonValueKind.Object)
        {
            Problem(path, $"expected an object, found {Kind(element)}");
        }
    }

    public bool IsObject => _element.ValueKind == JsonValueKind.Object;

    public string Path => _path;

    /// <summary>
    /// Takes a complete place, not a bare key, so callers build it with At or Path first.
    /// </summary>
    public void Problem(string where, string what) => _problems.Add($"at '{where}': {what}");

    /// <summary>
    /// The root has an empty path and gives "arena"; a reader at "arena" gives "arena.size".
    /// </summary>
    public string At(string key) => _path.Length == 0 ? key : $"{_path}.{key}";

    /// <summary>
    /// True also for an explicit null, which the reads treat as absent. It does not mark the key as
    /// known, so a read must still ask for it.
    /// </summary>
    public bool Has(string key) => IsObject && _element.TryGetProperty(key, out _);

    /// <summary>Reports every field that no read asked for.</summary>
    public void RejectUnknown()
    {
        if (!IsObject)
        {
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in _element.EnumerateObject())
        {
            if (!seen.Add(p.Name))
            {
                // Which of the two would count is nothing a designer should have to know.
                Problem(At(p.Name), "is given twice; give each field once");
            }
            else if (!_read.Contains(p.Name))
            {
                Problem(At(p.Name), $"unknown field (known here: {string.Join(", ", _read.Order(StringComparer.Ordinal))})");
            }
        }
    }

    /// <summary>
    /// Null covers absent, null and wrong kind alike; the wrong kind has already been reported by
    /// the constructor.
    /// </summary>
    public JsonFields? Object(string key, bool required)
    {
        if (!TryGet(key, required, out JsonElement e))
        {
            return null;
        }
        var o = new JsonFields(e, At(key), _problems);
        return o.IsObject ? o : null;
    }

    public List<JsonFields> ObjectArray(string key, bool required)
    {
        var list = new List<JsonFields>();
        if (!TryGet(key, required, out JsonElement e))
        {
            return list;
        }
        if (e.ValueKind != JsonValueKind.Array)
        {
            Problem(At(key), $"expected an array, found {Kind(e)}");
            return list;
        }
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            if (i == MaxListItems)
            {
                Problem(At(key), $"holds {e.GetArrayLength()} items; only the first {MaxListItems} are looked at");
                break;
            }
            var o = new JsonFields(item, $"{At(key)}[{i++}]", _problems);
            if (o.IsObject)
            {
                list.Add(o);
            }
        }
        return list;
    }

    /// <summary>
    /// An absent field and an empty array both give an empty list; a caller that must tell them
    /// apart asks Has.
    /// </summary>
    public List<string> StringArray(string key, bool required)
    {
        var list = new List<string>();
        if (!TryGet(key, required, out JsonElement e))
        {
            return list;
        }
        if (e.ValueKind != JsonValueKind.Array)
        {
            Problem(At(key), $"expected an array of strings, found {Kind(e)}");
            return list;
        }
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.String)
            {
                list.Add(item.GetString()!);
            }
            else
            {
                Problem($"{At(key)}[{i}]", $"expected a string, found {Kind(item)}");
            }
            i++;
        }
        return list;
    }

    public float Number(string key, float fallback, float min, float max, bool required = false)
    {
        if (!TryGet(key, required, out JsonElement e))
        {
            return fallback;
        }
        if (!TryFloat(e, out float v))
        {
            Problem(At(key), NotANumber(e, min, max));
            return fallback;
        }
        if (v < min || v > max)
        {
            Problem(At(key), $"{Show(v)} is outside {Show(min)} to {Show(max)}");
            return fallback;
        }
        return v;
    }

    public bool Bool(string key, bool fallback)
    {
        if (!TryGet(key, false, out JsonElement e))
        {
            return fallback;
        }
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return e.GetBoolean();
        }
        Problem(At(key), $"expected true or false, found {Kind(e)}");
        return fallback;
    }

    public string? String(string key, bool required, int maxLength = 200)
    {
        if (!TryGet(key, required, out JsonElement e))
        {
            return null;
        }
        if (e.ValueKind != JsonValueKind.String)
        {
            Problem(At(key), $"expected a string, found {Kind(e)}");
            return null;
        }
        string s = e.GetString()!;
        if (s.Length > maxLength)
        {
            Problem(At(key), $"is longer than {maxLength} characters");
            return null;
        }
        return s;
    }

    public T? Enum<T>(string key, bool required)
        where T : struct, System.Enum
    {
        string? s = String(key, required);
        if (s is null)
        {
            return null;
        }
        return ParseEnum<T>(s, At(key));
    }

    /// <summary>
    /// The one name of <typeparamref name="T"/> that <paramref name="s"/> is, exactly as the
    /// files write it: no number, no comma list of names, no other case, no spaces around it.
    /// </summary>
    public T? ParseEnum<T>(string s, string where)
        where T : struct, System.Enum
    {
        foreach (string name in System.Enum.GetNames<T>())
        {
            if (string.Equals(name, s, StringComparison.Ordinal))
            {
                return System.Enum.Parse<T>(name);
            }
        }
        Problem(where, $"'{Trim(s)}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
        return null;
    }

    /// <summary>The most items read from one list of a file: the list's own limit is checked by its reader, this keeps a huge list from being walked at all.</summary>
    public const int MaxListItems = 1000;

    /// <summary>An array of exactly <paramref name="count"/> numbers, each within the range.</summary>
    public float[]? Numbers(string key, int count, float min, float max, bool required)
    {
        if (!TryGet(key, required, out JsonElement e))
        {
            return null;
        }
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            Problem(At(key), $"expected {count} numbers [{string.Join(", ", Enumerable.Repeat("n", count))}], found {Kind(e)}");
            return null;
        }
        var v = new float[count];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            if (!TryFloat(item, out v[i]))
            {
                Problem($"{At(key)}[{i}]", NotANumber(item, min, max));
                return null;
            }
            if (v[i] < min || v[i] > max)
            {
                Problem($"{At(key)}[{i}]", $"{Show(v[i])} is outside {Show(min)} to {Show(max)}");
                return null;
            }
            i++;
        }
        return v;
    }

    public Vector2? Vector2(string key, float min, float max, bool required)
    {
        float[]? v = Numbers(key, 2, min, max, required);
        return v is null ? null : new Vector2(v[0], v[1]);
    }

    public Vector3? Vector3(string key, float min, float max, bool required)
    {
        float[]? v = Numbers(key, 3, min, max, required);
        return v is null ? null : new Vector3(v[0], v[1], v[2]);
    }

    private bool TryGet(string key, bool required, out JsonElement value)
    {
        // Recorded before any check, so an optional field that is absent still appears among the
        // known names.
        _read.Add(key);
        value = default;
        if (!IsObject)
        {
            return false;
        }
        // JSON null counts as absent: an optional field falls back quietly, a required one is
        // reported missing.
        if (_element.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null)
        {
            return true;
        }
        if (required)
        {
            Problem(At(key), "is missing");
        }
        return false;
    }

    // Finite as a 32-bit float too: 1e39 is a fine double but no float.
    private static bool TryFloat(JsonElement e, out float v)
    {
        v = 0f;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d))
        {
            return false;
        }
        // A double beyond float range becomes infinity in this cast, which the finite test then
        // refuses.
        v = (float)d;
        return float.IsFinite(v);
    }

    /// <summary>Marks a field as known without reading it (a list refused whole).</summary>
    public void Skip(string key) => _read.Add(key);

    /// <summary>How many items the list under the key holds (0 when it is missing or no list).</summary>
    public int Count(string key) =>
        IsObject && _element.TryGetProperty(key, out JsonElement e) && e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : 0;

    // A number a float cannot hold is too big for the field, which is not the same as no number.
    private static string NotANumber(JsonElement e, float min, float max) =>
        e.ValueKind == JsonValueKind.Number
            ? $"{Trim(e.GetRawText())} is too big for this field (it takes {Show(min)} to {Show(max)})"
            : $"expected a number, found {Kind(e)}";

    /// <summary>
    /// Words the "found …" half of a message, with enough of the value to recognise it: a two-item
    /// array reads "an array of 2".
    /// </summary>
    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.String => $"the string \"{Trim(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    private static string Trim(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>
    /// Invariant culture keeps the decimal point a dot on every machine; at most three decimals are
    /// shown, so 0.25 stays "0.25".
    /// </summary>
    private static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
