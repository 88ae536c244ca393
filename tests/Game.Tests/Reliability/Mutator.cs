using System.Text;
using System.Text.Json.Nodes;
using Gloop.Engine.Mathematics;

namespace Gloop.Tests.Reliability;

/// <summary>
/// Breaks a JSON input the ways files get broken: values swapped for extreme or wrongly typed
/// ones (numbers finite as doubles but not as floats, NaN written out, huge integers, empty and
/// very long strings, nulls), fields dropped, renamed or duplicated, deep nesting, and at the
/// byte level flips, cuts, repeats and truncation. Seeded; one to three mutations per case.
/// </summary>
internal static class Mutator
{
    private static readonly string[] Numbers =
    [
        "1e39", "-1e39", "1e308", "-1e308", "3.4028236e38", "1.4e-45", "0", "-0", "-1", "0.5", "2147483648", "-2147483649",
        "9223372036854775808", "123456789012345678901234567890", "1e-400", "NaN", "Infinity", "-Infinity", "0x10", "1_0", "01", ".5", "5.",
    ];

    private static readonly string[] Strings = ["\"\"", "\" \"", "\"Yellow\"", "\"Purple\"", "\"\\u0000\"", "\"é\"", "\"" + new string('x', 5000) + "\"", "\"../../etc\""];

    private static readonly string[] Values = ["null", "true", "false", "[]", "{}", "[1,2,3]", "{\"a\":1}", "[[[[[[[[[[[[1]]]]]]]]]]]]"];

    /// <summary>A mutated copy of <paramref name="json"/>.</summary>
    public static byte[] Mutate(string json, GameRandom r)
    {
        string text = json;
        int n = r.Range(1, 4);
        for (int i = 0; i < n; i++)
        {
            text = r.Range(0, 10) switch
            {
                < 6 => Structural(text, r) ?? text,
                < 8 => Textual(text, r),
                _ => text,
            };
        }
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        return r.Value < 0.25f ? Bytes(bytes, r) : bytes;
    }

    // Changes one value or field of the parsed document; null when the text does not parse any more.
    private static string? Structural(string text, GameRandom r)
    {
        JsonNode? root;
        var all = new List<JsonNode>();
        try
        {
            root = JsonNode.Parse(text);
            if (root is null)
            {
                return null;
            }
            Collect(root, all); // a key given twice throws here, as the nodes are first read
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
        JsonNode target = all[r.Range(0, all.Count)];
        JsonNode? parent = target.Parent;
        if (parent is null)
        {
            return Pick(r, Values);
        }
        string replacement = r.Range(0, 4) switch
        {
            0 => Pick(r, Numbers),
            1 => Pick(r, Strings),
            2 => Pick(r, Values),
            _ => target.ToJsonString(),
        };
        string marker = "\"@@MUTATION@@\"";
        if (parent is JsonObject obj)
        {
            string key = target.GetPropertyName();
            switch (r.Range(0, 4))
            {
                case 0:
                    obj.Remove(key);
                    return root.ToJsonString();
                case 1:
                    obj.Remove(key);
                    obj[key + (r.Value < 0.5f ? "s" : "_")] = JsonNode.Parse(marker);
                    break;
                default:
                    obj[key] = JsonNode.Parse(marker);
                    break;
            }
        }
        else if (parent is JsonArray array)
        {
            int index = array.IndexOf(target);
            if (r.Value < 0.2f)
            {
                array.RemoveAt(index);
                return root.ToJsonString();
            }
            array[index] = JsonNode.Parse(marker);
        }
        string result = root.ToJsonString().Replace(marker, replacement, StringComparison.Ordinal);
        // Now and then a key twice, which a parser may take either way or refuse.
        if (r.Value < 0.1f && parent is JsonObject && result.IndexOf('{', 1) is int at and > 0)
        {
            result = result.Insert(at + 1, "\"name\":\"twice\",\"name\":1,");
        }
        return result;
    }

    private static string Textual(string text, GameRandom r)
    {
        int at = r.Range(0, text.Length);
        return r.Range(0, 4) switch
        {
            0 => text.Insert(at, Pick(r, Numbers)),
            1 => text[..at],
            2 => text.Insert(at, new string('[', r.Range(1, 2000))),
            _ => text.Remove(at, Math.Min(text.Length - at, r.Range(1, 20))),
        };
    }

    private static byte[] Bytes(byte[] bytes, GameRandom r)
    {
        var list = new List<byte>(bytes);
        int n = r.Range(1, 8);
        for (int i = 0; i < n && list.Count > 0; i++)
        {
            int at = r.Range(0, list.Count);
            switch (r.Range(0, 4))
            {
                case 0: list[at] = (byte)r.Range(0, 256); break;
                case 1: list.RemoveRange(at, Math.Min(list.Count - at, r.Range(1, 64))); break;
                case 2: list.InsertRange(at, list.GetRange(at, Math.Min(list.Count - at, r.Range(1, 64)))); break;
                default: list.Insert(at, (byte)r.Range(0, 256)); break;
            }
        }
        if (r.Value < 0.05f)
        {
            list.InsertRange(0, new byte[] { 0xEF, 0xBB, 0xBF }); // a byte-order mark
        }
        return [.. list];
    }

    private static void Collect(JsonNode node, List<JsonNode> all)
    {
        all.Add(node);
        if (node is JsonObject o)
        {
            foreach (KeyValuePair<string, JsonNode?> kv in o)
            {
                if (kv.Value is not null)
                {
                    Collect(kv.Value, all);
                }
            }
        }
        else if (node is JsonArray a)
        {
            foreach (JsonNode? item in a)
            {
                if (item is not null)
                {
                    Collect(item, all);
                }
            }
        }
    }

    private static string Pick(GameRandom r, string[] from) => from[r.Range(0, from.Length)];
}
