/*
 * Writes a level as JSON text, piece by piece, from a single GameRandom. The order of the draws is
 * part of the result: adding, removing or moving one changes what later draws give for the same
 * seed. Coordinates and sizes pass through Round before they are stored, so the spacing tests see
 * the same numbers that F prints.
 */
using System.Globalization;
using System.Text;
using Gloop.Engine.Mathematics;

namespace Gloop.Tests.Reliability;

/// <summary>
/// Random level files of the shape the designers write (docs/levels.md): an arena, a few walls
/// at any angle, a start and blobs spread with the spacing the loader asks for, now and then
/// fixed colours, a fixed sequence, props and lamps. Seeded: the same seed gives the same file.
/// Most come out valid; the rest fail the loader's placement checks.
/// </summary>
internal static class LevelGenerator
{
    public static string Json(ulong seed)
    {
        var r = new GameRandom(seed);
        float w = Round(r.Range(6f, 18f)), d = Round(r.Range(6f, 18f));
        var s = new StringBuilder();
        s.Append("{\"name\":\"Generated ").Append(seed).Append("\",");
        s.Append("\"arena\":{\"size\":[").Append(F(w)).Append(',').Append(F(d)).Append("],\"theme\":\"").Append(new[] { "Cream", "Mint", "Peach", "Dusk" }[r.Range(0, 4)]).Append("\"},");
        var walls = new List<(float X, float Z, float W, float D, float Rot)>();
        int wallCount = r.Range(0, 4);
        for (int i = 0; i < wallCount; i++)
        {
            // Walls are not checked against the edge, the start or the blobs. In an arena 18 wide,
            // a wall centred at 6 and 9 long reaches 10.5 when unrotated, past the edge at 9.
            walls.Add((Round(r.Range(-w / 3, w / 3)), Round(r.Range(-d / 3, d / 3)), Round(r.Range(0.4f, w / 2)), Round(r.Range(0.3f, 0.8f)), r.Range(0, 4) * 45f));
        }
        (float X, float Z) start = (Round(r.Range(-w / 2 + 0.6f, w / 2 - 0.6f)), Round(r.Range(-d / 2 + 0.6f, d / 2 - 0.6f)));
        // Drawn once and used twice, so that the colours on the blobs and the spawner's
        // manualColors flag agree.
        bool manual = r.Value < 0.2f;
        string[] colours = ["Yellow", "Blue", "Red"];
        s.Append("\"player\":{\"start\":[").Append(F(start.X)).Append(',').Append(F(start.Z)).Append(']');
        if (r.Value < 0.25f)
        {
            int k = r.Range(0, 3);
            // Steps round the array from k, so the three colours appear once each: k = 2 gives
            // Red, Yellow, Blue.
            s.Append(",\"colors\":[\"").Append(colours[k]).Append("\",\"").Append(colours[(k + 1) % 3]).Append("\",\"").Append(colours[(k + 2) % 3]).Append("\"]");
        }
        s.Append("},\"walls\":[");
        for (int i = 0; i < walls.Count; i++)
        {
            var (x, z, ww, dd, rot) = walls[i];
            s.Append(i > 0 ? "," : "").Append("{\"center\":[").Append(F(x)).Append(',').Append(F(z)).Append("],\"size\":[").Append(F(ww)).Append(',').Append(F(dd)).Append("],\"rotation\":").Append(F(rot)).Append('}');
        }
        s.Append("],\"blobs\":[");
        var blobs = new List<(float X, float Z)>();
        int want = r.Range(3, 16);
        // The cap on tries ends the loop when the blobs wanted do not fit, and the file then has
        // fewer. A 6 by 6 arena leaves a 4.5 by 4.5 square for centres, which is tight for 15
        // blobs 1.6 apart.
        for (int tries = 0; tries < 400 && blobs.Count < want; tries++)
        {
            (float X, float Z) b = (Round(r.Range(-w / 2 + 0.75f, w / 2 - 0.75f)), Round(r.Range(-d / 2 + 0.75f, d / 2 - 0.75f)));
            if (blobs.Exists(o => Dist(o, b) < 1.6f) || Dist(b, start) < 1.2f)
            {
                continue;
            }
            blobs.Add(b);
        }
        for (int i = 0; i < blobs.Count; i++)
        {
            s.Append(i > 0 ? "," : "").Append("{\"position\":[").Append(F(blobs[i].X)).Append(',').Append(F(blobs[i].Z)).Append(']');
            if (manual)
            {
                s.Append(",\"color\":\"").Append(colours[r.Range(0, 3)]).Append('"');
            }
            s.Append('}');
        }
        s.Append("],\"spawner\":{\"manualColors\":").Append(manual ? "true" : "false").Append('}');
        if (r.Value < 0.3f)
        {
            s.Append(",\"props\":[{\"kind\":\"Plant\",\"position\":[").Append(F(Round(r.Range(-w / 2, w / 2)))).Append(",0],\"rotation\":30,\"scale\":1}]");
            s.Append(",\"lights\":[{\"position\":[0,1.3,0],\"color\":[1,0.8,0.5],\"intensity\":0.5,\"range\":5,\"flicker\":true}]");
        }
        s.Append('}');
        return s.ToString();
    }

    private static float Dist((float X, float Z) a, (float X, float Z) b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>
    /// Snaps to steps of 0.05, which keeps the printed numbers short: 3.14159 becomes 63 / 20 =
    /// 3.15.
    /// </summary>
    private static float Round(float v) => MathF.Round(v * 20f) / 20f;

    /// <summary>
    /// The invariant culture is needed for valid output: with a decimal comma, 7.5 inside an array
    /// would read as the two numbers 7 and 5.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
