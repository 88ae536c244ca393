/*
 * Inspects each platform's archive in memory, without starting the program inside. Every test is a
 * theory run once for each entry of ReleaseArchives.Platforms, and it reads the archive anew
 * through ReleaseArchives.Read, which maps paths inside the top folder to bytes and Unix mode. The
 * macOS archives keep the program and assets under Gloop.app/Contents/MacOS/, so the tests put
 * that prefix before such paths and use none elsewhere. The private helpers read fixed offsets of
 * the ELF, PE and Mach-O headers to tell which processor a binary was built for.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Gloop.Desktop;

namespace Gloop.Tests.Release;

/// <summary>
/// What each platform's download holds: the program and the .NET runtime beside it (nothing to
/// install), raylib's native library built for that platform, every file of the game's assets
/// as this build made them, the player's README, the version, the licences, and each platform's
/// own pieces (the Linux desktop entry and icons, the macOS app bundle, the Windows icon).
/// </summary>
public sealed class ReleaseArchiveTests
{
    public static TheoryData<string> Platforms() => [.. ReleaseArchives.Platforms];

    [ReleaseTheory]
    [MemberData(nameof(Platforms))]
    public void TheArchiveHoldsTheProgramItsRuntimeAndRaylibBuiltForItsPlatform(string rid)
    {
        Dictionary<string, (byte[] Bytes, UnixFileMode Mode)> files = ReleaseArchives.Read(rid);
        // Empty outside macOS, so the same lookups work for a flat folder and for an app bundle.
        string bin = rid.StartsWith("osx", StringComparison.Ordinal) ? "Gloop.app/Contents/MacOS/" : "";
        (string program, string raylib, string runtime) = rid switch
        {
            "linux-x64" => ("Gloop", "libraylib.so", "libcoreclr.so"),
            "win-x64" => ("Gloop.exe", "raylib.dll", "coreclr.dll"),
            _ => ("Gloop", "libraylib.dylib", "libcoreclr.dylib"),
        };
        Assert.True(files.ContainsKey(bin + program), $"{rid}: no program {bin + program}");
        Assert.True(files.ContainsKey(bin + runtime), $"{rid}: no .NET runtime ({bin + runtime}) beside the program");
        Assert.True(files.ContainsKey(bin + "Gloop.dll"), $"{rid}: no game assembly");
        Assert.False(files.Keys.Any(k => k.EndsWith(".pdb", StringComparison.Ordinal)), $"{rid}: loose debug files shipped");
        // The cast picks the Assert.Contains overload for dictionaries, which fails on a missing
        // key and otherwise returns its value.
        byte[] lib = Assert.Contains(bin + raylib, (IDictionary<string, (byte[] Bytes, UnixFileMode Mode)>)files).Bytes;
        byte[] exe = files[bin + program].Bytes;
        switch (rid)
        {
            case "linux-x64":
                AssertElfX64(lib, raylib);
                AssertElfX64(exe, program);
                Assert.True(files[program].Mode.HasFlag(UnixFileMode.UserExecute), "the program is not executable");
                break;
            case "win-x64":
                // 0x8664 is the PE machine type for x64; the library and the program must both
                // carry it.
                Assert.Equal(0x8664, PeMachine(lib));
                Assert.Equal(0x8664, PeMachine(exe));
                Assert.Equal(2, PeSubsystem(exe)); // a windowed program: no console opens beside the game
                break;
            default:
                // Mach-O CPU types: 0x01000000 marks the 64-bit form, added to 7 for x86 or to 12
                // (0x0C) for ARM.
                uint cpu = rid == "osx-arm64" ? 0x0100000Cu : 0x01000007u;
                Assert.Equal(cpu, MachOCpu(lib));
                Assert.Equal(cpu, MachOCpu(exe));
                Assert.True(files[bin + program].Mode.HasFlag(UnixFileMode.UserExecute), "the program is not executable");
                if (rid == "osx-arm64")
                {
                    // Apple silicon refuses native code without at least an ad-hoc signature.
                    foreach ((string name, (byte[] bytes, _)) in files.Where(f => f.Key.EndsWith(".dylib", StringComparison.Ordinal) || f.Key == bin + program))
                    {
                        Assert.True(MachOSigned(bytes), $"{name} is not signed");
                    }
                }
                break;
        }
    }

    [ReleaseTheory]
    [MemberData(nameof(Platforms))]
    public void TheArchiveHoldsEveryAssetAsThisBuildMadeIt(string rid)
    {
        Dictionary<string, (byte[] Bytes, UnixFileMode Mode)> files = ReleaseArchives.Read(rid);
        string assets = (rid.StartsWith("osx", StringComparison.Ordinal) ? "Gloop.app/Contents/MacOS/" : "") + "assets/";
        // The list beside the tests is the one this build wrote from the repository's assets.
        string[] list = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "assets", AssetCheck.ListName));
        // Compares the lists line by line and in order, so an archive packed from other assets
        // fails here before any file is hashed.
        Assert.Equal(list, Encoding.UTF8.GetString(files[assets + AssetCheck.ListName].Bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // These three names keep an empty or truncated list from passing, since the loop below
        // checks only what the list names.
        Assert.Contains(list, l => l.EndsWith("shaders/lit.glsl", StringComparison.Ordinal));
        Assert.Contains(list, l => l.EndsWith("fonts/Quicksand-Bold.ttf", StringComparison.Ordinal));
        Assert.Contains(list, l => l.EndsWith("levels/levels.json", StringComparison.Ordinal));
        foreach (string line in list)
        {
            // A line is 64 hex digits of SHA-256, two separator characters, then the path from
            // position 66. ToHexString writes capitals and the comparison is exact, so the list
            // must hold capitals too.
            string name = line[66..];
            Assert.True(files.TryGetValue(assets + name, out var file), $"{rid}: asset {name} missing");
            Assert.Equal(line[..64], Convert.ToHexString(SHA256.HashData(file.Bytes)));
        }
    }

    [ReleaseTheory]
    [MemberData(nameof(Platforms))]
    public void TheArchiveHoldsThePlayersReadmeTheVersionAndTheLicences(string rid)
    {
        Dictionary<string, (byte[] Bytes, UnixFileMode Mode)> files = ReleaseArchives.Read(rid);
        string readme = Text(files, "README.txt");
        Assert.Contains($"GLOOP {BuildInfo.Version}", readme);
        foreach (string part in new[] { "CONTROLS", "WHERE YOUR FILES LIVE", "IF SOMETHING GOES WRONG", "settings.json", "gloop.log", "--version" })
        {
            Assert.Contains(part, readme);
        }
        // The lines are checked by position: name and version, then commit, then platform. A build
        // without a known commit must say so in the second line rather than leave it out.
        string[] version = Text(files, "VERSION").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"Gloop {BuildInfo.Version}", version[0]);
        Assert.Equal(BuildInfo.Commit is { } c ? $"commit {c}" : "commit unknown (built outside git)", version[1]);
        Assert.Equal($"platform {rid}", version[2]);
        Assert.Contains("SIL Open Font License", Text(files, "licenses/Quicksand-OFL.txt"));
        Assert.Contains("MIT", Text(files, "licenses/dotnet-LICENSE.txt"));
        Assert.True(files.ContainsKey("licenses/dotnet-THIRD-PARTY-NOTICES.txt"));
    }

    [ReleaseTheory]
    [MemberData(nameof(Platforms))]
    public void EachPlatformGetsItsIconAndItsWayToStart(string rid)
    {
        Dictionary<string, (byte[] Bytes, UnixFileMode Mode)> files = ReleaseArchives.Read(rid);
        string bin = rid.StartsWith("osx", StringComparison.Ordinal) ? "Gloop.app/Contents/MacOS/" : "";
        // A missing size fails as well, because the indexer throws for an unknown key.
        foreach (int size in new[] { 16, 32, 48, 64, 128 })
        {
            Assert.True(IsPng(files[$"{bin}assets/icon/gloop-{size}.png"].Bytes), $"window icon {size} is not a PNG");
        }
        switch (rid)
        {
            case "linux-x64":
                string entry = Text(files, "gloop.desktop");
                foreach (string line in new[] { "[Desktop Entry]", "Type=Application", "Name=Gloop", "Exec=Gloop", "Icon=gloop", "Terminal=false" })
                {
                    Assert.Contains(line, entry.Split('\n'));
                }
                Assert.Contains("Game;", entry);
                Assert.True(files["add-to-menu.sh"].Mode.HasFlag(UnixFileMode.UserExecute), "add-to-menu.sh is not executable");
                Assert.True(IsPng(files["icons/gloop-256.png"].Bytes) && IsPng(files["icons/gloop-512.png"].Bytes));
                break;
            case "win-x64":
                // The icon is a resource of the program: its pictures' bytes are inside it.
                byte[] ico = File.ReadAllBytes(Path.Combine(RepoRoot(), "packaging", "icon", "gloop.ico"));
                // An .ico file starts with a 6-byte header, whose picture count is at 4, followed
                // by one 16-byte entry for each picture. The last 4 bytes of an entry, at 12, give
                // the offset of its data. With 3 pictures the last entry's offset is read at 6 +
                // 32 + 12 = 50.
                int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
                int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(ico.AsSpan(6 + (16 * (count - 1)) + 12));
                // The first 256 bytes of the last picture serve as the fingerprint to search for;
                // the slice throws if fewer remain in the icon file.
                Assert.True(files["Gloop.exe"].Bytes.AsSpan().IndexOf(ico.AsSpan(offset, 256)) >= 0, "Gloop.exe does not carry the game's icon");
                break;
            default:
                string plist = Text(files, "Gloop.app/Contents/Info.plist");
                // The match spans the line break and the two-space indent, so a change in the
                // plist's layout fails this test even when its values are right.
                Assert.Contains("<key>CFBundleExecutable</key>\n  <string>Gloop</string>", plist);
                Assert.Contains($"<key>CFBundleShortVersionString</key>\n  <string>{BuildInfo.Version}</string>", plist);
                Assert.Contains("<key>CFBundleIconFile</key>\n  <string>Gloop.icns</string>", plist);
                Assert.Equal("icns"u8.ToArray(), files["Gloop.app/Contents/Resources/Gloop.icns"].Bytes[..4]);
                break;
        }
    }

    /// <summary>
    /// Decodes a file of the archive as UTF-8; a missing one fails the test with its name instead
    /// of a bare KeyNotFoundException.
    /// </summary>
    private static string Text(Dictionary<string, (byte[] Bytes, UnixFileMode Mode)> files, string name) =>
        files.TryGetValue(name, out var f) ? Encoding.UTF8.GetString(f.Bytes) : throw new Xunit.Sdk.XunitException($"no {name} in the archive");

    private static bool IsPng(byte[] b) => b.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']);

    /// <summary>
    /// The fifth byte, 2, marks the 64-bit class, and the 16-bit machine field is at offset 18.
    /// </summary>
    private static void AssertElfX64(byte[] b, string name)
    {
        Assert.True(b.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x7F, (byte)'E', (byte)'L', (byte)'F', 2]), $"{name} is not a 64-bit ELF file");
        Assert.Equal(0x3E, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(18))); // x86-64
    }

    /// <summary>
    /// Checks both signatures and returns where the PE header starts, which the 4 bytes at 0x3C
    /// give. The callers add their field offsets to that position.
    /// </summary>
    private static int PeHeader(byte[] b)
    {
        Assert.True(b[0] == 'M' && b[1] == 'Z', "not a Windows program or library");
        int pe = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3C));
        Assert.True(b.AsSpan(pe, 4).SequenceEqual("PE\0\0"u8), "no PE header");
        return pe;
    }

    /// <summary>
    /// The machine type is the first field after the 4-byte "PE\0\0" signature.
    /// </summary>
    private static int PeMachine(byte[] b) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(PeHeader(b) + 4));

    // The optional header follows the 20-byte file header; its subsystem field sits at 68.
    private static int PeSubsystem(byte[] b) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(PeHeader(b) + 24 + 68));

    /// <summary>
    /// The magic number admits only a thin 64-bit little-endian file; a universal binary starts
    /// with another number and fails here. The CPU type is the next 4 bytes.
    /// </summary>
    private static uint MachOCpu(byte[] b)
    {
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(b));
        return BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4));
    }

    // A signature is the load command LC_CODE_SIGNATURE (0x1D).
    private static bool MachOSigned(byte[] b)
    {
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(16));
        // The 64-bit Mach-O header takes 32 bytes, with the number of load commands at 16, and the
        // commands follow it directly.
        int at = 32;
        // Bounded by the command count and by the file's length, so the 8 bytes of type and size
        // read in each round lie inside the array.
        for (int i = 0; i < commands && at + 8 <= b.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at)) == 0x1D)
            {
                return true;
            }
            // A command's size, at its fourth byte, includes its own type and size fields, so
            // adding it lands on the next command: one at 32 with size 72 leads to 104.
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4));
        }
        return false;
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holds Gloop.slnx. GetDirectoryName
    /// returns null above the root, which ends the loop and leads to the exception. The Windows
    /// icon test needs this to read the icon from the source tree.
    /// </summary>
    private static string RepoRoot()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Gloop.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        return dir ?? throw new DirectoryNotFoundException("the repository root (Gloop.slnx) is not above the tests");
    }
}
