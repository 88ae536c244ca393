// Gloop sounds: the game's own sounds, made in code, for people to listen to.
//
//   Gloop sounds --out DIR
//     Synthesises every clip and writes it into DIR (created if missing) as a 16-bit PCM WAV
//     file named after the clip: GoodPop.wav, BadPop.wav, Victory.wav, Fail.wav, Music.wav
//     (one period of the loop; a player set to repeat plays it as the game does). Prints each
//     clip's length, peak and loudness, and how long the synthesis took.
//
// Run from the repository: dotnet run --project src/Desktop -- sounds --out DIR
// Bad arguments exit with 2, a folder or file that cannot be written with 1, each with a line
// on stderr; files are written whole or not at all.

using System.Globalization;
using Gloop.Engine.Audio;
using Gloop.Engine.IO;
using Gloop.Shell;

namespace Gloop.Desktop.Commands;

/// <summary>The sound export command (see the file header for usage).</summary>
public static class SoundsCommand
{
    private const int UsageError = 2;
    private const int FileError = 1;

    /// <summary>What <c>sounds --help</c> prints.</summary>
    public const string Usage = """
        Gloop sounds --out DIR
          writes every sound of the game into DIR (made if missing) as 16-bit WAV files:
          GoodPop.wav, BadPop.wav, Victory.wav, Fail.wav, Music.wav
        """;

    /// <summary>Runs the command; returns the process exit code.</summary>
    public static int Run(string[] args)
    {
        string? outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out":
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        return Fail(UsageError, "--out needs a folder");
                    }
                    if (outDir is not null)
                    {
                        return Fail(UsageError, "--out is given twice");
                    }
                    outDir = args[++i];
                    break;
                default:
                    return Fail(UsageError, $"unknown argument '{args[i]}' (usage: sounds --out DIR)");
            }
        }
        if (outDir is null)
        {
            return Fail(UsageError, "--out DIR is required (usage: sounds --out DIR)");
        }
        return Export(outDir);
    }

    // Every sound is written whole, and all of them or none: a full disk or a file in the way
    // leaves the folder as it was.
    private static int Export(string outDir)
    {
        if (SafeFile.KindOf(Path.GetFullPath(outDir), out _) is not (PathKind.Missing or PathKind.Folder) and var kind)
        {
            return Fail(FileError, $"cannot write the sounds into '{outDir}': it is {SafeFile.Describe(kind)}, not a folder");
        }
        if (SafeFile.FolderProblem(Path.Combine(outDir, "GoodPop.wav"), folderMayBeMade: true) is { } folderProblem)
        {
            return Fail(FileError, $"cannot write the sounds into '{outDir}': {folderProblem}");
        }
        GameSounds sounds = GameSounds.Create();
        bool made = !Directory.Exists(outDir);
        if (SafeFile.MakeFolder(outDir) is { } why)
        {
            return Fail(FileError, $"cannot make the folder '{outDir}' ({why})");
        }
        string? error = OutputSet.Check(sounds.All.Select(c => ("--out", Path.Combine(outDir, c.Name + ".wav"), "a WAV file", (Func<byte[], bool>?)IsWav)), []);
        var outputs = new OutputSet();
        foreach (AudioClip clip in sounds.All)
        {
            if (error is null && !outputs.Write(Path.Combine(outDir, clip.Name + ".wav"), s => s.Write(WavFile.ToBytes(clip)), out string writeError))
            {
                error = writeError;
            }
        }
        if (error is null && !outputs.Commit(out string commitError))
        {
            error = commitError;
        }
        if (error is not null)
        {
            if (made)
            {
                TryRemoveEmpty(outDir);
            }
            return Fail(FileError, $"cannot write the sounds into '{outDir}': {error}");
        }
        foreach (AudioClip clip in sounds.All)
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-8} {1,6:F2} s  peak {2:F3}  rms {3:F3}  {4}",
                clip.Name, clip.Length, Peak(clip.Samples), Rms(clip.Samples), Path.Combine(outDir, clip.Name + ".wav")));
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "synthesised {0} clips in {1:F1} ms", sounds.All.Count, sounds.SynthesisMilliseconds));
        return 0;
    }

    private static void TryRemoveEmpty(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not empty or not ours to remove: left as it is.
        }
    }

    private static bool IsWav(byte[] head) => head.AsSpan().StartsWith("RIFF"u8);

    private static float Peak(ReadOnlySpan<float> s)
    {
        float max = 0f;
        foreach (float v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        return max;
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s)
        {
            sum += (double)v * v;
        }
        return s.IsEmpty ? 0f : (float)Math.Sqrt(sum / s.Length);
    }

    private static int Fail(int code, string message)
    {
        Console.Error.WriteLine($"sounds: {message}");
        return code;
    }
}
