using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Gloop.Engine.Animation;
using Gloop.Engine.Diagnostics;
using Gloop.Engine.Mathematics;

namespace Gloop.Engine;

/// <summary>
/// Object templates defined in data: a JSON file of named templates, each with a name, an
/// optional position, Euler rotation (degrees), scale, layer and active flag, components with
/// designer values, and children. Component types are found by full or short name among the
/// loaded assemblies; values go into public fields and properties and into fields marked
/// <see cref="DesignerFieldAttribute"/>. Numbers, booleans, strings, enum names, arrays of 2–4
/// numbers (vectors), curves (see <see cref="AnimationCurveJson"/>) and "@Name" references to
/// other templates of the same library are understood. Anything it cannot use is logged with the file and the problem and skipped.
/// </summary>
/// <example>
/// { "templates": { "Blob": { "components": [ { "type": "Metaball", "fields": { "_radius": 0.5 } } ],
///   "children": [ { "name": "Eyes", "position": [0, 0.2, 0] } ] } } }
/// </example>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);
    private readonly string _source;

    // Why the last value could not be converted, when the converter knows more than "unusable".
    private string? _problem;

    private TemplateLibrary(string source) => _source = source;

    /// <summary>The templates by name.</summary>
    public IReadOnlyDictionary<string, ObjectTemplate> Templates => _templates;

    /// <summary>The template of a name, or null (logged) when the library has none.</summary>
    public ObjectTemplate? Get(string name)
    {
        if (_templates.TryGetValue(name, out ObjectTemplate? t))
        {
            return t;
        }
        Log.Error("Template '{0}' does not exist in '{1}'", name, _source);
        return null;
    }

    /// <summary>Reads a library file; a missing or malformed file is logged and gives an empty library.</summary>
    public static TemplateLibrary Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Template file '{0}' could not be read: {1}", path, e.Message);
            return new TemplateLibrary(path);
        }
    }

    /// <summary>Parses library text; <paramref name="source"/> names it in log lines.</summary>
    public static TemplateLibrary Parse(string json, string source)
    {
        var lib = new TemplateLibrary(source);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            Log.Error("Template file '{0}' is malformed: {1}", source, e.Message);
            return lib;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("templates", out JsonElement all) || all.ValueKind != JsonValueKind.Object)
        {
            Log.Error("Template file '{0}' has no \"templates\" object", source);
            return lib;
        }
        foreach (JsonProperty p in all.EnumerateObject())
        {
            JsonElement body = p.Value.Clone();
            string name = p.Name;
            lib._templates[name] = new ObjectTemplate(name, root => lib.Fill(root, body, name));
        }
        return lib;
    }

    private void Fill(GameObject obj, JsonElement body, string where)
    {
        if (body.ValueKind != JsonValueKind.Object)
        {
            Log.Error("Template file '{0}': '{1}' is not an object", _source, where);
            return;
        }
        if (body.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String)
        {
            obj.Name = n.GetString()!;
        }
        if (body.TryGetProperty("position", out JsonElement pos) && TryVector(pos, out Vector4 p, 3))
        {
            obj.Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z);
        }
        if (body.TryGetProperty("rotation", out JsonElement rot) && TryVector(rot, out Vector4 r, 3))
        {
            obj.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(r.X, r.Y, r.Z));
        }
        if (body.TryGetProperty("scale", out JsonElement scl) && TryVector(scl, out Vector4 s, 3))
        {
            obj.Transform.LocalScale = new Vector3(s.X, s.Y, s.Z);
        }
        if (body.TryGetProperty("layer", out JsonElement layer) && layer.TryGetInt32(out int l))
        {
            obj.Layer = l;
        }
        if (body.TryGetProperty("components", out JsonElement comps) && comps.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement c in comps.EnumerateArray())
            {
                AddComponent(obj, c, where);
            }
        }
        if (body.TryGetProperty("children", out JsonElement kids) && kids.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (JsonElement k in kids.EnumerateArray())
            {
                GameObject child = obj.World.CreateObject($"{obj.Name}.{i}", obj.Transform);
                Fill(child, k, $"{where}/children[{i++}]");
            }
        }
        if (body.TryGetProperty("active", out JsonElement act) && act.ValueKind == JsonValueKind.False)
        {
            obj.SetActive(false);
        }
    }

    private void AddComponent(GameObject obj, JsonElement c, string where)
    {
        string? typeName = c.TryGetProperty("type", out JsonElement t) ? t.GetString() : null;
        Type? type = typeName is null ? null : ComponentTypes.Find(typeName);
        if (type is null)
        {
            Log.Error("Template file '{0}': '{1}' names unknown component type '{2}'", _source, where, typeName);
            return;
        }
        Component comp = obj.AddComponent(type);
        if (!c.TryGetProperty("fields", out JsonElement fields) || fields.ValueKind != JsonValueKind.Object)
        {
            return;
        }
        foreach (JsonProperty f in fields.EnumerateObject())
        {
            SetMember(comp, f.Name, f.Value, where);
        }
    }

    private void SetMember(Component comp, string name, JsonElement value, string where)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        Type type = comp.GetType();
        FieldInfo? field = type.GetField(name, flags);
        if (field is not null && (field.IsPublic || field.IsDefined(typeof(DesignerFieldAttribute))))
        {
            if (TryConvert(value, field.FieldType, out object? v))
            {
                field.SetValue(comp, v);
                return;
            }
        }
        else if (type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public) is { CanWrite: true } prop)
        {
            if (TryConvert(value, prop.PropertyType, out object? v))
            {
                prop.SetValue(comp, v);
                return;
            }
        }
        else
        {
            Log.Error("Template file '{0}': '{1}' sets unknown field '{2}' of {3}", _source, where, name, type.Name);
            return;
        }
        string why = _problem is null ? "" : $": {_problem}";
        _problem = null;
        Log.Error("Template file '{0}': '{1}' gives field '{2}' of {3} an unusable value {4}{5}", _source, where, name, type.Name, value.GetRawText(), why);
    }

    private bool TryConvert(JsonElement v, Type target, out object? result)
    {
        result = null;
        try
        {
            if (target == typeof(float) && v.ValueKind == JsonValueKind.Number) { result = v.GetSingle(); return true; }
            if (target == typeof(double) && v.ValueKind == JsonValueKind.Number) { result = v.GetDouble(); return true; }
            if (target == typeof(int) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) { result = i; return true; }
            if (target == typeof(bool) && v.ValueKind is JsonValueKind.True or JsonValueKind.False) { result = v.GetBoolean(); return true; }
            if (target == typeof(string) && v.ValueKind == JsonValueKind.String) { result = v.GetString(); return true; }
            if (target.IsEnum)
            {
                if (v.ValueKind == JsonValueKind.String && Enum.TryParse(target, v.GetString(), ignoreCase: false, out object? e)) { result = e; return true; }
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int ei)) { result = Enum.ToObject(target, ei); return true; }
                return false;
            }
            if (target == typeof(Vector2) && TryVector(v, out Vector4 a, 2)) { result = new Vector2(a.X, a.Y); return true; }
            if (target == typeof(Vector3) && TryVector(v, out Vector4 b, 3)) { result = new Vector3(b.X, b.Y, b.Z); return true; }
            if (target == typeof(Vector4) && TryVector(v, out Vector4 c, 4)) { result = c; return true; }
            if (target == typeof(AnimationCurve))
            {
                // Each field gets a curve of its own, so a component may change its keys freely.
                bool ok = AnimationCurveJson.TryRead(v, out AnimationCurve? curve, out string problem);
                result = curve;
                _problem = ok ? null : problem;
                return ok;
            }
            if (target == typeof(ObjectTemplate) && v.ValueKind == JsonValueKind.String && v.GetString()!.StartsWith('@'))
            {
                string refName = v.GetString()![1..];
                // Resolved when the instance is built, so templates may refer to ones defined later.
                result = _templates.TryGetValue(refName, out ObjectTemplate? t) ? t : null;
                return result is not null;
            }
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            // a value of the wrong JSON kind for the field: reported by the caller
        }
        return false;
    }

    private static bool TryVector(JsonElement v, out Vector4 result, int dims)
    {
        result = default;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != dims)
        {
            return false;
        }
        Span<float> f = stackalloc float[4];
        int k = 0;
        foreach (JsonElement e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number)
            {
                return false;
            }
            f[k++] = e.GetSingle();
        }
        result = new Vector4(f[0], f[1], f[2], f[3]);
        return true;
    }
}
