using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Gloop.Tests;

/// <summary>
/// The first minute of level 1 played in the real window with the arrow keys, the way a person
/// does (xdotool on a private Xvfb display): the three yellows taken one after another with a
/// sharp turn back, the colour changing to blue while the keys are held, a red run into with
/// three carried (a hurt mid-chain), then hands off. The chain is checked by the positions the
/// game itself logs (--chain-log): every carried blob is joined to the player through carried
/// blobs a link apart, bar a moment, and they gather round the player when it stops.
/// </summary>
public sealed partial class ChainWindowTests(ITestOutputHelper output) : IDisposable
{
    // The rule the game's invariants hold: a link of the chain, and how long a blob may be out of it.
    private const float Link = 1.2f;
    private const long OutFrames = 180;

    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-chain-").FullName;
    private readonly List<Chain> _lines = [];
    private string _held = "";

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact(RealInput = true)]
    [LongRunning]
    public void TheChainFollowsThroughTurnsAHurtAndAColourChangeDrivenByKeys()
    {
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{ \"FirstLaunch\": 1 }");
        string shot = Path.Combine(_dir, "three.png");
        using var game = new GameSession(output, _dir, "--seed", "5", "--level", "1", "--dt", "0.0166667", "--chain-log", "--screenshot-on-log", "carried 3, linked 3", shot);
        game.WaitFor("Start screen in place");
        game.Key("space");
        game.WaitFor("Play started");

        // The yellows in turn: straight on, off to the right, then sharply back to the left.
        Steer(game, new Vector2(0f, -1.2f), c => c.Carried >= 1);
        Steer(game, new Vector2(1.8f, 0f), c => c.Carried >= 2);
        Steer(game, new Vector2(-1.8f, 0f), c => c.Carried >= 3);
        // Keys held while the colour runs out and turns blue, then into a red with three carried.
        Steer(game, new Vector2(0f, -4f), c => c.Colour == "Blue");
        Steer(game, new Vector2(1.8f, 4.2f), c => c.Carried == 2);
        Release(game);
        int stopped = _lines.Count;
        Next(game, c => c.Frame >= _lines[stopped - 1].Frame + 150);

        Chain last = _lines[^1];
        long longestOut = LongestOut();
        string summary = $"{_lines.Count} chain lines; longest out of the chain {longestOut} frames; at rest {last.Carried} carried, {last.Linked} linked, spread {last.Spread:0.00}";
        output.WriteLine(summary);
        Assert.Contains(_lines, c => c.Carried == 3 && c.Colour == "Blue");
        Assert.True(longestOut <= OutFrames, summary);
        Assert.Equal(2, last.Carried);
        Assert.Equal(last.Carried, last.Linked);
        Assert.True(last.Spread < 1.5f, summary); // gathered round the player
        Assert.True(File.Exists(shot), "the frame with three carried was not saved");
    }

    // Holds the arrow keys of the nearest of the eight directions toward the point, correcting
    // at every line the game logs, until the condition holds.
    private void Steer(GameSession game, Vector2 target, Func<Chain, bool> until, int maxLines = 200)
    {
        for (int i = 0; i < maxLines; i++)
        {
            Chain c = Next(game, _ => true);
            if (until(c))
            {
                return;
            }
            Vector2 d = target - c.Player;
            float turns = MathF.Atan2(d.X, d.Y) / MathF.Tau;
            int dir = (int)MathF.Round(turns * 8f) & 7;
            string keys = (dir is 7 or 0 or 1 ? "Up " : "") + (dir is 1 or 2 or 3 ? "Right " : "") + (dir is 3 or 4 or 5 ? "Down " : "") + (dir is 5 or 6 or 7 ? "Left " : "");
            Hold(game, keys.Trim());
        }
        throw new Xunit.Sdk.XunitException($"steering to {target} never got there; last: {_lines[^1].Text}");
    }

    private void Hold(GameSession game, string keys)
    {
        if (keys == _held)
        {
            return;
        }
        foreach (string k in _held.Split(' ', StringSplitOptions.RemoveEmptyEntries).Except(keys.Split(' ')))
        {
            game.KeyUp(k);
        }
        foreach (string k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries).Except(_held.Split(' ')))
        {
            game.KeyDown(k);
        }
        _held = keys;
    }

    private void Release(GameSession game) => Hold(game, "");

    private Chain Next(GameSession game, Func<Chain, bool> until)
    {
        while (true)
        {
            string text = game.WaitFor("Chain: frame", game.Count("Chain: frame") + 1);
            Chain c = Chain.Parse(text);
            _lines.Add(c);
            if (until(c))
            {
                return c;
            }
        }
    }

    private long LongestOut()
    {
        long longest = 0, since = -1;
        foreach (Chain c in _lines)
        {
            if (c.Linked < c.Carried)
            {
                since = since < 0 ? c.Frame : since;
                longest = Math.Max(longest, c.Frame - since);
            }
            else
            {
                since = -1;
            }
        }
        return longest;
    }

    private sealed record Chain(string Text, long Frame, string Colour, Vector2 Player, int Carried, int Linked, float Spread)
    {
        public static Chain Parse(string text)
        {
            Match m = Line().Match(text);
            Assert.True(m.Success, $"not a chain line: {text}");
            float F(int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            return new Chain(text, long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value, new Vector2(F(3), F(4)),
                int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture), F(7));
        }
    }

    [GeneratedRegex(@"Chain: frame (\d+), (\w+), player (\S+) (\S+), carried (\d+), linked (\d+), spread (\S+):")]
    private static partial Regex Line();
}
