using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Xunit.Abstractions;

namespace Gloop.Tests;

/// <summary>
/// The game in a window on a private Xvfb display, worked with real X input events (xdotool)
/// the way a player would, and watched through its log: every step waits on a log line, never
/// on a clock. Each session has its own home, settings, log and analytics files in its folder.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly IDisposable _slot;
    private readonly XServer _server;
    private readonly Process _game;
    private readonly List<string> _seen = [];
    private readonly BlockingCollection<string> _lines = [];
    private string? _window;

    public GameSession(ITestOutputHelper output, string dir, params string[] args)
        : this(output, dir, (1280, 720), args)
    {
    }

    /// <summary>A session on a display of the given size (the window's own size is the game's --width and --height).</summary>
    public GameSession(ITestOutputHelper output, string dir, (int Width, int Height) screen, params string[] args)
    {
        _slot = GameSlots.Take();
        _server = new XServer(screen.Width, screen.Height);
        _game = Process.Start(PrivateHome.Game(dir, _server.Display, args))!;
        _game.OutputDataReceived += (_, e) => { if (e.Data is { } d) { _lines.Add(d); output.WriteLine(d); } };
        _game.ErrorDataReceived += (_, e) => { if (e.Data is { } d) { output.WriteLine(d); } };
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
    }

    /// <summary>Every line the game wrote so far that the session has read.</summary>
    public IReadOnlyList<string> Seen => _seen;

    /// <summary>Waits for the next line containing the text (lines read before, while waiting for something else, count too).</summary>
    public string WaitFor(string text, int occurrence = 1)
    {
        DateTime end = DateTime.UtcNow + GameSlots.Patience;
        while (true)
        {
            int found = _seen.Count(l => l.Contains(text, StringComparison.Ordinal));
            if (found >= occurrence)
            {
                return _seen.Last(l => l.Contains(text, StringComparison.Ordinal));
            }
            TimeSpan left = end - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || _game.HasExited && _lines.Count == 0)
            {
                throw new TimeoutException($"the game never logged '{text}' (occurrence {occurrence})");
            }
            if (_lines.TryTake(out string? line, left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1)))
            {
                _seen.Add(line);
            }
        }
    }

    /// <summary>
    /// A real mouse click on a point of the window: the button stays down until the game has
    /// seen the press on that widget, and the call returns once it has seen the release (so the
    /// next press cannot fall into the same frame as this release).
    /// </summary>
    public void Click(Vector2 at, string widget)
    {
        int pressed = Count("Pressed: " + widget), released = Count("Released: " + widget);
        XDo("mousemove", "--window", Window, Coord(at.X), Coord(at.Y));
        XDo("mousedown", "1");
        WaitFor("Pressed: " + widget, pressed + 1);
        XDo("mouseup", "1");
        WaitFor("Released: " + widget, released + 1);
    }

    /// <summary>How many lines with the text the game has written so far (take it before sending what makes the next one).</summary>
    public int Count(string text)
    {
        while (_lines.TryTake(out string? line))
        {
            _seen.Add(line);
        }
        return _seen.Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Moves the mouse to a point of the window.</summary>
    public void MouseMove(Vector2 at) => XDo("mousemove", "--window", Window, Coord(at.X), Coord(at.Y));

    /// <summary>Presses the left button where the mouse is.</summary>
    public void MouseDown() => XDo("mousedown", "1");

    /// <summary>Releases the left button.</summary>
    public void MouseUp() => XDo("mouseup", "1");

    /// <summary>A key tap (press and release sent back to back).</summary>
    /// <summary>Resizes the game's window, as a player dragging its corner does.</summary>
    public void Resize(int width, int height) => XDo("windowsize", Window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    public void Key(string key) => XDo("key", "--window", Window, key);

    public void KeyDown(string key) => XDo("keydown", "--window", Window, key);

    public void KeyUp(string key) => XDo("keyup", "--window", Window, key);

    /// <summary>Types text into the focused field.</summary>
    public void Type(string text) => XDo("type", "--window", Window, text);

    /// <summary>Waits for the game to end by itself; returns its exit code.</summary>
    public int WaitForExit()
    {
        Assert.True(_game.WaitForExit(GameSlots.Patience), "the game did not end");
        _game.WaitForExit();
        while (_lines.TryTake(out string? line))
        {
            _seen.Add(line);
        }
        return _game.ExitCode;
    }

    public void Dispose()
    {
        if (!_game.HasExited)
        {
            _game.Kill(entireProcessTree: true);
            _game.WaitForExit();
        }
        _game.Dispose();
        _server.Dispose();
        _slot.Dispose();
    }

    private string Window => _window ??= XDo("search", "--sync", "--name", "^Gloop$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    private string XDo(params string[] args) => _server.XDoTool(args);

    private static string Coord(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
}
