using System.Numerics;
using System.Text;
using System.Text.Json;
using Gloop.Engine.Mathematics;

namespace Gloop.Gameplay.LevelData;

/// <summary>
/// Builds a level file from a <see cref="LevelRecipe"/> and a seed: the same recipe and seed
/// always give the same text. Blobs come in compact patches of one colour on a honeycomb of
/// 1.75 units; patches of different colours keep the recipe's gap; corridors are lanes of one
/// colour between two walls; free walls stand where no blob is near; props stand between
/// patches. With dealt colours every blob keeps outside the spawner's start-up sphere, and the
/// file lists the blobs so that the deal (yellow, blue, purple in turn) gives each patch its
/// colour. The text goes through <see cref="LevelLoader"/> like any file; whether it can be won
/// is for a proof to say (<see cref="ILevelProof"/>). Nothing here throws on an unlucky draw: a
/// layout that does not fit gives null.
/// </summary>
internal static class LevelBuilder
{
    /// <summary>Distance between neighbouring blobs of a patch.</summary>
    public const float Spacing = 1.75f;

    /// <summary>With dealt colours no blob comes this near the start (the start-up sphere and a trigger are 4.5).</summary>
    public const float StartKeepOut = 5.2f;

    /// <summary>With designer colours, how near the start a blob may stand.</summary>
    public const float ManualStartKeepOut = 2.6f;

    /// <summary>How far a blob stays from a wall the builder puts up (the loader asks 0.75; the rest lets the player reach round).</summary>
    public const float WallKeep = 1.3f;

    /// <summary>The colours in the order the spawner deals them.</summary>
    private static readonly MetaballColor[] DealOrder = [MetaballColor.Yellow, MetaballColor.Blue, MetaballColor.Red];

    private static readonly PropKind[] PropCycle = [PropKind.Plant, PropKind.Cone, PropKind.Crate, PropKind.Lamp];

    /// <summary>The level text of a recipe and seed, or null when its draws do not fit the arena.</summary>
    public static string? Json(LevelRecipe recipe, ulong seed, string name)
    {
        var rng = new GameRandom(Mix(seed));
        var layout = new Layout(recipe, rng);
        return layout.Fill() ? layout.Write(name) : null;
    }

    /// <summary>The level of a recipe and seed, checked by the loader; null when it does not fit or the loader refuses it (the problems say why).</summary>
    public static LevelDefinition? Build(LevelRecipe recipe, ulong seed, string name, string source, out string? json, out List<string> problems)
    {
        json = Json(recipe, seed, name);
        if (json is null)
        {
            problems = [$"{source}: the recipe's blobs and walls do not fit the arena with seed {seed}"];
            return null;
        }
        return LevelLoader.Parse(json, source, out problems);
    }

    // Seeds next to each other give unrelated draws (SplitMix64's finaliser).
    internal static ulong Mix(ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    private sealed class Layout(LevelRecipe r, GameRandom rng)
    {
        private readonly float _hx = r.Width * 0.5f, _hz = r.Depth * 0.5f;
        private readonly List<(Vector2 At, int Color)> _blobs = [];
        private readonly List<WallBox> _walls = [];
        private readonly List<(Vector2 At, PropKind Kind, float Rotation, float Scale)> _props = [];
        private readonly List<Vector2> _patchCentres = [];
        private Vector2 _start;

        public bool Fill()
        {
            _start = new Vector2(Round(rng.Range(-_hx * 0.4f, _hx * 0.4f)), Round(-_hz + 1.2f));
            int[] counts = new int[3];
            for (int c = 0; c < 3; c++)
            {
                counts[c] = r.PerColor;
                if (r.ManualColors && r.PerColor > 2)
                {
                    counts[c] = Math.Max(1, r.PerColor + rng.Range(-r.PerColor / 3, r.PerColor / 3 + 1));
                }
            }
            for (int k = 0; k < r.Corridors; k++)
            {
                int color = k % 3;
                int lane = Math.Min(4, counts[color]);
                if (lane < 2 || !Corridor(color, lane))
                {
                    return false;
                }
                counts[color] -= lane;
            }
            bool nearStart = r.ManualColors;
            for (int c = 0; c < 3; c++)
            {
                int patches = Math.Clamp(r.Patches, 1, Math.Max(1, counts[c]));
                for (int p = 0; p < patches; p++)
                {
                    int n = counts[c] / patches + (p < counts[c] % patches ? 1 : 0);
                    if (n > 0 && !Patch(c, n, nearStart && c == 0 && p == 0))
                    {
                        return false;
                    }
                }
            }
            for (int k = 0; k < r.Walls; k++)
            {
                if (!FreeWall())
                {
                    return false;
                }
            }
            for (int k = 0; k < r.Props; k++)
            {
                Prop(k);
            }
            return true;
        }

        // A compact patch of n blobs of one colour: the honeycomb points nearest a drawn centre that are free.
        private bool Patch(int color, int n, bool besideStart)
        {
            for (int attempt = 0; attempt < 80; attempt++)
            {
                Vector2 centre = besideStart
                    ? _start + new Vector2(rng.Range(-3f, 3f), rng.Range(2.8f, 4f))
                    : new Vector2(rng.Range(-_hx + 1f, _hx - 1f), rng.Range(-_hz + 1f, _hz - 1f));
                var placed = new List<Vector2>();
                foreach (Vector2 p in Honeycomb(centre, n * 3))
                {
                    if (placed.Count == n)
                    {
                        break;
                    }
                    if (Free(p, color) && placed.TrueForAll(q => Vector2.Distance(p, q) >= 1.65f))
                    {
                        placed.Add(p);
                    }
                }
                // A patch in one piece: every blob within two rows of the centre's nearest.
                if (placed.Count == n && placed.TrueForAll(p => Vector2.Distance(p, placed[0]) <= Spacing * (1.2f + MathF.Sqrt(n))))
                {
                    foreach (Vector2 p in placed)
                    {
                        _blobs.Add((p, color));
                    }
                    _patchCentres.Add(centre);
                    return true;
                }
            }
            return false;
        }

        // A lane of one colour between two walls 2.6 apart, open at both ends.
        private bool Corridor(int color, int lane)
        {
            const float Step = 1.8f, Half = 1.3f;
            float length = lane * Step + 0.6f;
            for (int attempt = 0; attempt < 80; attempt++)
            {
                bool along = rng.Value < 0.5f;
                Vector2 dir = along ? Vector2.UnitX : Vector2.UnitY;
                Vector2 side = along ? Vector2.UnitY : Vector2.UnitX;
                float ex = along ? length * 0.5f + 1.4f : Half + 1.4f;
                float ez = along ? Half + 1.4f : length * 0.5f + 1.4f;
                if (ex >= _hx || ez >= _hz)
                {
                    continue;
                }
                var centre = new Vector2(Round(rng.Range(-_hx + ex, _hx - ex)), Round(rng.Range(-_hz + ez, _hz - ez)));
                var lanePoints = new List<Vector2>();
                for (int i = 0; i < lane; i++)
                {
                    lanePoints.Add(centre + dir * ((i - (lane - 1) * 0.5f) * Step));
                }
                var walls = new[]
                {
                    new WallBox(centre + side * Half, along ? new Vector2(length, 0.4f) : new Vector2(0.4f, length), 0f, 0f),
                    new WallBox(centre - side * Half, along ? new Vector2(length, 0.4f) : new Vector2(0.4f, length), 0f, 0f),
                };
                if (!lanePoints.TrueForAll(p => Free(p, color)) || !Array.TrueForAll(walls, WallFits))
                {
                    continue;
                }
                foreach (Vector2 p in lanePoints)
                {
                    _blobs.Add((p, color));
                }
                _walls.AddRange(walls);
                _patchCentres.Add(centre);
                return true;
            }
            return false;
        }

        private bool FreeWall()
        {
            float longest = MathF.Min(r.Width, r.Depth) * 0.45f;
            for (int attempt = 0; attempt < 120; attempt++)
            {
                float length = Round(rng.Range(2f, longest));
                float rotation = rng.Value < 0.2f ? 45f : rng.Value < 0.5f ? 90f : 0f;
                var centre = new Vector2(Round(rng.Range(-_hx + 1f, _hx - 1f)), Round(rng.Range(-_hz + 1f, _hz - 1f)));
                var wall = new WallBox(centre, new Vector2(length, 0.4f), rotation, 0f);
                if (WallFits(wall) && _walls.TrueForAll(w => Apart(w, wall, 1.5f)))
                {
                    _walls.Add(wall);
                    return true;
                }
            }
            return false;
        }

        // Scenery where the way leads: between two patches, clear of blobs and walls.
        private void Prop(int k)
        {
            for (int attempt = 0; attempt < 40 && _patchCentres.Count >= 2; attempt++)
            {
                Vector2 a = attempt == 0 && k == 0 ? _start : _patchCentres[rng.Range(0, _patchCentres.Count)];
                Vector2 b = _patchCentres[rng.Range(0, _patchCentres.Count)];
                Vector2 at = Vector2.Lerp(a, b, rng.Range(0.35f, 0.65f));
                at = new Vector2(Round(at.X), Round(at.Y));
                bool clear = LevelLoader.Inside(at, new Vector2(r.Width, r.Depth), 0.6f)
                    && _blobs.TrueForAll(o => Vector2.Distance(o.At, at) >= 1f)
                    && _walls.TrueForAll(w => LevelLoader.DistanceToWall(at, w) >= 0.6f)
                    && _props.TrueForAll(o => Vector2.Distance(o.At, at) >= 1.2f)
                    && Vector2.Distance(at, _start) >= 1f;
                if (clear)
                {
                    _props.Add((at, PropCycle[k % PropCycle.Length], Round(rng.Range(0f, 90f)), Round(rng.Range(0.8f, 1.1f))));
                    return;
                }
            }
        }

        private bool Free(Vector2 p, int color)
        {
            if (!LevelLoader.Inside(p, new Vector2(r.Width, r.Depth), 0.8f))
            {
                return false;
            }
            float keep = r.ManualColors ? ManualStartKeepOut : StartKeepOut;
            if (Vector2.Distance(p, _start) < keep)
            {
                return false;
            }
            foreach ((Vector2 at, int c) in _blobs)
            {
                float need = c == color ? 1.65f : r.Gap;
                if (Vector2.Distance(at, p) < need)
                {
                    return false;
                }
            }
            return _walls.TrueForAll(w => LevelLoader.DistanceToWall(p, w) >= WallKeep);
        }

        private bool WallFits(WallBox w)
        {
            Vector2 half = w.Size * 0.5f;
            for (int i = 0; i < 4; i++)
            {
                var corner = new Vector2(i % 2 == 0 ? -half.X : half.X, i < 2 ? -half.Y : half.Y);
                if (!LevelLoader.Inside(w.Center + LevelLoader.Rotate(corner, w.Rotation), new Vector2(r.Width, r.Depth), 1.3f))
                {
                    return false;
                }
            }
            return LevelLoader.DistanceToWall(_start, w) >= 1.5f && _blobs.TrueForAll(b => LevelLoader.DistanceToWall(b.At, w) >= WallKeep);
        }

        // Two walls keep a passage between them: sampled along the new one.
        private static bool Apart(WallBox a, WallBox b, float gap)
        {
            for (int i = 0; i <= 8; i++)
            {
                Vector2 along = LevelLoader.Rotate(new Vector2((i / 8f - 0.5f) * b.Size.X, 0f), b.Rotation);
                if (LevelLoader.DistanceToWall(b.Center + along, a) < gap + b.Size.Y * 0.5f)
                {
                    return false;
                }
            }
            return true;
        }

        private static IEnumerable<Vector2> Honeycomb(Vector2 centre, int count)
        {
            var points = new List<Vector2>();
            int rings = (int)MathF.Ceiling(MathF.Sqrt(count)) + 1;
            float row = Spacing * 0.8660254f;
            for (int j = -rings; j <= rings; j++)
            {
                for (int i = -rings; i <= rings; i++)
                {
                    var p = centre + new Vector2((i + (j & 1) * 0.5f) * Spacing, j * row);
                    points.Add(new Vector2(Round(p.X), Round(p.Y)));
                }
            }
            points.Sort((a, b) => Vector2.DistanceSquared(a, centre).CompareTo(Vector2.DistanceSquared(b, centre)));
            return points;
        }

        public string Write(string name)
        {
            // Dealt colours: the list runs yellow, blue, purple in turn, so each blob is dealt its patch's colour.
            var order = new List<(Vector2 At, int Color)>();
            if (r.ManualColors)
            {
                order.AddRange(_blobs);
            }
            else
            {
                var byColor = new[] { _blobs.FindAll(b => b.Color == 0), _blobs.FindAll(b => b.Color == 1), _blobs.FindAll(b => b.Color == 2) };
                for (int i = 0; i < byColor[0].Count; i++)
                {
                    for (int c = 0; c < 3; c++)
                    {
                        order.Add(byColor[c][i]);
                    }
                }
            }
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteStartObject("arena");
                Pair(w, "size", new Vector2(r.Width, r.Depth));
                w.WriteString("theme", r.Theme.ToString());
                w.WriteEndObject();
                w.WriteStartObject("player");
                Pair(w, "start", _start);
                w.WriteEndObject();
                w.WriteStartArray("walls");
                foreach (WallBox wall in _walls)
                {
                    w.WriteStartObject();
                    Pair(w, "center", wall.Center);
                    Pair(w, "size", wall.Size);
                    w.WriteNumber("rotation", wall.Rotation);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteStartArray("blobs");
                foreach ((Vector2 at, int color) in order)
                {
                    w.WriteStartObject();
                    Pair(w, "position", at);
                    if (r.ManualColors)
                    {
                        w.WriteString("color", DealOrder[color].ToString());
                    }
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteStartObject("spawner");
                w.WriteBoolean("manualColors", r.ManualColors);
                w.WriteEndObject();
                w.WriteStartArray("props");
                foreach ((Vector2 at, PropKind kind, float rotation, float scale) in _props)
                {
                    w.WriteStartObject();
                    w.WriteString("kind", kind.ToString());
                    Pair(w, "position", at);
                    w.WriteNumber("rotation", rotation);
                    w.WriteNumber("scale", scale);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
        }

        private static void Pair(Utf8JsonWriter w, string name, Vector2 v)
        {
            w.WriteStartArray(name);
            w.WriteNumberValue(Math.Round((double)v.X, 2));
            w.WriteNumberValue(Math.Round((double)v.Y, 2));
            w.WriteEndArray();
        }
    }

    private static float Round(float v) => MathF.Round(v * 20f) / 20f;
}
