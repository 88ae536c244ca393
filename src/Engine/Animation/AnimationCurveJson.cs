/*
 * Turns a parsed JSON element into an AnimationCurve and reports bad designer data as a message
 * rather than an exception. TryRead picks a reader by the element's kind: TryReadKeys builds the
 * curve from explicit keys, TryReadPreset from the factory methods of AnimationCurve. Both check
 * the data before they construct anything, so a curve comes out only together with true and an
 * empty problem. Failures go through Fail, which sets the message but not the curve, so callers
 * set that to null first. No state is kept between calls.
 */
using System.Text.Json;

namespace Gloop.Engine.Animation;

/// <summary>
/// Reads curves from designer data (templates and levels). Two forms:
/// an array of keys, each <c>[time, value]</c> (flat tangents) or
/// <c>[time, value, inTangent, outTangent]</c>, times strictly increasing; or a preset object,
/// <c>{ "preset": "bounce", "peak": 0.3 }</c>. Presets and their parameters (defaults in
/// brackets): <c>constant</c> (value), <c>linear</c>, <c>ease-in-out</c>, <c>ease-in</c>,
/// <c>ease-out</c> (from [0], to [1]), <c>bounce</c> (peak [0.3], peakTime [0.35]),
/// <c>flash</c> (from [1]).
/// </summary>
public static class AnimationCurveJson
{
    /// <summary>The preset names understood, for messages.</summary>
    public const string PresetNames = "constant, linear, ease-in-out, ease-in, ease-out, bounce, flash";

    /// <summary>Reads a curve; on failure <paramref name="problem"/> says what is wrong.</summary>
    public static bool TryRead(JsonElement json, out AnimationCurve? curve, out string problem)
    {
        curve = null;
        problem = "";
        return json.ValueKind switch
        {
            JsonValueKind.Array => TryReadKeys(json, out curve, out problem),
            JsonValueKind.Object => TryReadPreset(json, out curve, out problem),
            _ => Fail("a curve is an array of keys or an object naming a preset", out problem),
        };
    }

    /// <summary>
    /// Key indexes in the messages count from 0. Tangents must be finite like times and values, so
    /// the step segments that an infinite slope gives cannot be written in this form.
    /// </summary>
    private static bool TryReadKeys(JsonElement json, out AnimationCurve? curve, out string problem)
    {
        curve = null;
        if (json.GetArrayLength() == 0)
        {
            return Fail("the curve has no keys", out problem);
        }
        var keys = new Keyframe[json.GetArrayLength()];
        int i = 0;
        // One buffer serves all keys and is not cleared between them: after [0, 0, 1, 2], a key
        // [1, 5] still finds 1 and 2 in the last two slots. The choice by count below keeps those
        // out of the flat-tangent key.
        Span<float> n = stackalloc float[4];
        foreach (JsonElement key in json.EnumerateArray())
        {
            // GetArrayLength throws on anything but an array, so other kinds count as 0 and fail
            // the next test.
            int count = key.ValueKind == JsonValueKind.Array ? key.GetArrayLength() : 0;
            if (count is not (2 or 4))
            {
                return Fail($"key {i} is not [time, value] or [time, value, inTangent, outTangent]", out problem);
            }
            int k = 0;
            foreach (JsonElement e in key.EnumerateArray())
            {
                // The kind is tested first because GetSingle throws on a non-number. The finite
                // test catches numbers too large for a float, such as 1e99.
                if (e.ValueKind != JsonValueKind.Number || !float.IsFinite(n[k] = e.GetSingle()))
                {
                    return Fail($"key {i} holds {e.GetRawText()} where a number belongs", out problem);
                }
                k++;
            }
            keys[i] = count == 4 ? new Keyframe(n[0], n[1], n[2], n[3]) : new Keyframe(n[0], n[1]);
            // The curve's constructor would sort the keys and let a later one replace an earlier
            // one at the same time, hiding the mistake. Times 0, 0.5, 0.5 fail here at key 2.
            if (i > 0 && !(keys[i].Time > keys[i - 1].Time))
            {
                return Fail($"key {i} at time {keys[i].Time} does not come after key {i - 1} at {keys[i - 1].Time}", out problem);
            }
            i++;
        }
        curve = new AnimationCurve(keys);
        problem = "";
        return true;
    }

    private static bool TryReadPreset(JsonElement json, out AnimationCurve? curve, out string problem)
    {
        curve = null;
        if (!json.TryGetProperty("preset", out JsonElement p) || p.ValueKind != JsonValueKind.String)
        {
            return Fail($"a curve object needs \"preset\" (one of {PresetNames})", out problem);
        }
        string name = p.GetString()!;
        string[] parameters = name switch
        {
            "constant" => ["value"],
            "linear" or "ease-in-out" or "ease-in" or "ease-out" => ["from", "to"],
            "bounce" => ["peak", "peakTime"],
            "flash" => ["from"],
            _ => [],
        };
        // Every known preset takes at least one parameter, so an empty list means an unknown name.
        if (parameters.Length == 0)
        {
            return Fail($"unknown curve preset '{name}' (presets: {PresetNames})", out problem);
        }
        // Checks names (case-sensitive) and values up front, which lets Get call GetSingle
        // unguarded.
        foreach (JsonProperty prop in json.EnumerateObject())
        {
            if (prop.Name != "preset" && Array.IndexOf(parameters, prop.Name) < 0)
            {
                return Fail($"preset '{name}' has no parameter '{prop.Name}' (it takes {string.Join(", ", parameters)})", out problem);
            }
            if (prop.Name != "preset" && (prop.Value.ValueKind != JsonValueKind.Number || !float.IsFinite(prop.Value.GetSingle())))
            {
                return Fail($"preset '{name}': '{prop.Name}' must be a number, not {prop.Value.GetRawText()}", out problem);
            }
        }
        // The fallbacks passed in below repeat the defaults of the AnimationCurve factories, so a
        // change to one needs the other.
        float Get(string key, float fallback) => json.TryGetProperty(key, out JsonElement v) ? v.GetSingle() : fallback;
        switch (name)
        {
            case "constant":
                if (!json.TryGetProperty("value", out _))
                {
                    return Fail("preset 'constant' needs \"value\"", out problem);
                }
                curve = AnimationCurve.Constant(Get("value", 0f));
                break;
            case "linear": curve = AnimationCurve.Linear(Get("from", 0f), Get("to", 1f)); break;
            case "ease-in-out": curve = AnimationCurve.EaseInOut(Get("from", 0f), Get("to", 1f)); break;
            case "ease-in": curve = AnimationCurve.EaseIn(Get("from", 0f), Get("to", 1f)); break;
            case "ease-out": curve = AnimationCurve.EaseOut(Get("from", 0f), Get("to", 1f)); break;
            case "bounce":
                float peakTime = Get("peakTime", 0.35f);
                // Bounce throws for such a time; testing first turns that into a message.
                if (!(peakTime > 0f && peakTime < 1f))
                {
                    return Fail($"preset 'bounce': peakTime must lie strictly between 0 and 1, not {peakTime}", out problem);
                }
                curve = AnimationCurve.Bounce(Get("peak", 0.3f), peakTime);
                break;
            // Only "flash" gets here. A preset added to the parameter list without its own case
            // would also become a flash.
            default: curve = AnimationCurve.Flash(Get("from", 1f)); break;
        }
        problem = "";
        return true;
    }

    private static bool Fail(string message, out string problem)
    {
        problem = message;
        return false;
    }
}
