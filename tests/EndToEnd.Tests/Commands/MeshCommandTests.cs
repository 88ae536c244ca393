/*
 * Runs the mesh command inside the test process and checks its exit codes: 2 for bad arguments, 1
 * for input files that are missing or malformed, 0 for success. The success case meshes a small
 * layout, compares the PLY byte for byte with the raw vertex and index dumps, then feeds the
 * dumped field back in and expects the same geometry. Command lines are written as one string,
 * which RunBoth splits and completes before ConsoleRun captures the result; Run and RunWithOutput
 * pick the stream a test needs.
 */
using System.Buffers.Binary;
using System.Text;
using Gloop.Desktop.Commands;

namespace Gloop.Tests.Commands;

/// <summary>
/// Console.Out and Console.Error belong to the whole process, so a test running alongside would
/// write into another's capture. Every class that calls ConsoleRun has to join this collection.
/// </summary>
[CollectionDefinition(nameof(ConsoleRedirect), DisableParallelization = true)]
public sealed class ConsoleRedirect;

[Collection(nameof(ConsoleRedirect))]
public sealed class MeshCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gloop-mesh-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// L, M and F stand for paths in the temporary folder, filled in by RunBoth. No case creates
    /// those files, yet each expects 2 and not the 1 of a missing file, so arguments must be judged
    /// before input is read.
    /// </summary>
    [Theory]
    [InlineData("--resolution 10 --size 2 --out a.ply", "--layers is required")]
    [InlineData("--layout L --resolution 10 --size 2 --layers 5 --bogus 1", "unknown argument '--bogus'")]
    [InlineData("--layout L --resolution 1 --size 2 --layers 5 --out a.ply", "--resolution must be at least 2")]
    [InlineData("--layout L --resolution 10 --size 0 --layers 5 --out a.ply", "--size must be a positive number")]
    [InlineData("--layout L --resolution 10 --size abc --layers 5 --out a.ply", "--size must be a number")]
    [InlineData("--layout L --resolution 10 --size 2 --layers 5 --iso 300 --out a.ply", "--iso must be between 0 and 255")]
    [InlineData("--layout L --field F --resolution 10 --size 2 --layers 5", "exactly one of --layout")]
    [InlineData("--resolution 10 --size 2 --layers 5", "exactly one of --layout")]
    [InlineData("--layout L --resolution 10 --size 2 --layers 5", "--out FILE is required")]
    [InlineData("--field F --resolution 10 --size 2 --layers 5 --repeat 0", "--repeat must be a whole number from 1 to 10000")]
    [InlineData("--field F --resolution 10 --size 2 --layers 5 --raw-field x.bin", "--raw-field only applies with --layout")]
    [InlineData("--layout L --resolution 10 --size 2 --layers 5 --out", "--out needs a value")]
    [InlineData("--layout L --layout M --resolution 10 --size 2 --layers 5 --out a.ply", "--layout is given twice")]
    public void BadArgumentsExitWithTwoAndSayWhy(string args, string message)
    {
        (int code, string err) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, err);
    }

    /// <summary>
    /// Balls are counted from zero in the messages, so a bad radius in the second entry is reported
    /// as ball 1.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("{\"x\": 1}", "expected a JSON array")]
    [InlineData("[]", "holds no balls")]
    [InlineData("[{\"x\": 0, \"z\": 0, \"color\": 0}]", "ball 0: 'radius' must be a number")]
    [InlineData("[{\"x\": 0, \"z\": 0, \"radius\": 0.5, \"color\": 0}, {\"x\": 0, \"z\": 0, \"radius\": -1, \"color\": 0}]", "ball 1: 'radius' must be positive")]
    [InlineData("[{\"x\": 0, \"z\": 0, \"radius\": 0.5, \"color\": 5}]", "'color' must be 0 (yellow), 1 (blue) or 2 (red)")]
    [InlineData("[{\"x\": \"left\", \"z\": 0, \"radius\": 0.5, \"color\": 1}]", "'x' must be a number")]
    public void AMalformedLayoutExitsWithOneNamingTheFile(string json, string message)
    {
        string layout = Path.Combine(_dir, "bad.json");
        // The JSON has to travel in a file, because RunBoth would split it at its spaces.
        File.WriteAllText(layout, json);
        (int code, string err) = Run($"--layout {layout} --resolution 10 --size 2 --layers 5 --out {Path.Combine(_dir, "a.ply")}");
        Assert.Equal(1, code);
        Assert.Contains("bad.json", err);
        Assert.Contains(message, err);
    }

    [Fact]
    public void MissingFilesExitWithOne()
    {
        Assert.Equal(1, Run($"--layout {Path.Combine(_dir, "none.json")} --resolution 10 --size 2 --layers 5 --out a.ply").Code);
        (int code, string err) = Run($"--field {Path.Combine(_dir, "none.bin")} --resolution 10 --size 2 --layers 5");
        // This run has no --out and still gets as far as opening the file: a field may be meshed
        // without an output, while a layout run without one is refused with 2.
        Assert.Equal(1, code);
        Assert.Contains("none.bin", err);
    }

    [Fact]
    public void ATinyLayoutRoundTripsThroughTheRawFieldAndWritesAValidPly()
    {
        string layout = Path.Combine(_dir, "balls.json");
        // One ball of each colour, placed to overlap: the first two centres are about 0.61 apart
        // with radii adding up to 1, the first and third about 0.71 apart with radii adding up to
        // 0.9.
        File.WriteAllText(layout, """
            [ { "x": 0, "z": 0, "radius": 0.5, "color": 0 },
              { "x": 0.6, "z": 0.1, "radius": 0.5, "color": 1 },
              { "x": -0.5, "z": 0.5, "radius": 0.4, "color": 2 } ]
            """);
        string ply = Path.Combine(_dir, "s.ply"), v = Path.Combine(_dir, "v.bin"), i = Path.Combine(_dir, "i.bin"), f = Path.Combine(_dir, "f.bin");
        (int code, string err) = Run($"--layout {layout} --resolution 40 --size 4 --layers 5 --out {ply} --raw-vertices {v} --raw-indices {i} --raw-field {f}");
        Assert.True(code == 0, err);
        // The field holds one byte per sample, here 40 × 40 × 5 = 8000.
        Assert.Equal(40 * 40 * 5, new FileInfo(f).Length);
        // A raw vertex takes 44 bytes and starts with its position; a raw triangle is three 16-bit
        // indices, 6 bytes. The counts taken from these sizes are then expected in the PLY header,
        // which ties the outputs together.
        int vertices = (int)(new FileInfo(v).Length / 44);
        int faces = (int)(new FileInfo(i).Length / 6);
        Assert.True(vertices > 50 && faces > 50);

        (string header, byte[] body) = ReadPly(ply);
        Assert.Equal(
            "ply\nformat binary_little_endian 1.0\ncomment Gloop metaball surface\n" +
            $"element vertex {vertices}\nproperty float x\nproperty float y\nproperty float z\n" +
            "property float nx\nproperty float ny\nproperty float nz\nproperty uchar red\nproperty uchar green\nproperty uchar blue\n" +
            $"element face {faces}\nproperty list uchar int vertex_indices\nend_header\n", header);
        // A PLY vertex is six floats and three colour bytes, 24 + 3 = 27; a face is a count byte
        // and three 32-bit indices, 1 + 12 = 13.
        Assert.Equal(vertices * 27 + faces * 13, body.Length);
        byte[] raw = File.ReadAllBytes(v);
        byte[] rawIndices = File.ReadAllBytes(i);
        for (int k = 0; k < vertices; k++)
        {
            // PLY positions are the jobs' positions; normals are recomputed, so only positions compare.
            Assert.True(body.AsSpan(k * 27, 12).SequenceEqual(raw.AsSpan(k * 44, 12)));
        }
        var seenColours = new HashSet<(byte, byte, byte)>();
        for (int k = 0; k < vertices; k++)
        {
            // The colour follows the six floats, at byte 24 of the vertex.
            seenColours.Add((body[k * 27 + 24], body[k * 27 + 25], body[k * 27 + 26]));
        }
        Assert.Contains((byte.MaxValue, byte.MaxValue, (byte)0), seenColours); // yellow
        Assert.Contains(((byte)0, (byte)0, byte.MaxValue), seenColours);        // blue
        for (int t = 0; t < faces; t++)
        {
            // Faces start where the vertices end: with 100 vertices, face 2 is at 2700 + 26 =
            // 2726.
            int o = vertices * 27 + t * 13;
            Assert.Equal(3, body[o]);
            for (int c = 0; c < 3; c++)
            {
                // The raw index is 16 bits wide and the PLY one 32, so they are compared as
                // numbers. For t = 2 and c = 1 the raw index is number 7, at byte 14, and its PLY
                // twin is at o + 5. Corner order must match too, as it decides which way a
                // triangle faces.
                Assert.Equal(BinaryPrimitives.ReadUInt16LittleEndian(rawIndices.AsSpan((3 * t + c) * 2)), BinaryPrimitives.ReadInt32LittleEndian(body.AsSpan(o + 1 + 4 * c)));
            }
        }

        // The raw field meshed on its own gives the same positions and faces (without colours).
        string again = Path.Combine(_dir, "again.ply");
        (code, string output) = RunWithOutput($"--field {f} --resolution 40 --size 4 --layers 5 --repeat 3 --out {again}");
        Assert.Equal(0, code);
        Assert.Contains("game (band order)", output);
        Assert.Contains("export (plain order)", output);
        Assert.Contains($"{vertices} vertices, {faces} triangles", output);
        (string header2, byte[] body2) = ReadPly(again);
        Assert.Equal(header, header2);
        for (int k = 0; k < vertices; k++)
        {
            // Only 24 of the 27 bytes are compared, position and normal, because a bare field
            // carries no ball colours.
            Assert.True(body.AsSpan(k * 27, 24).SequenceEqual(body2.AsSpan(k * 27, 24)));
        }
        Assert.True(body.AsSpan(vertices * 27).SequenceEqual(body2.AsSpan(vertices * 27)));
    }

    private static (string Header, byte[] Body) ReadPly(string path)
    {
        byte[] all = File.ReadAllBytes(path);
        byte[] marker = Encoding.ASCII.GetBytes("end_header\n");
        // The search runs on bytes because binary data follows the header. Without the marker,
        // IndexOf gives -1 and the header is cut at 10 bytes, which the header comparison then
        // rejects.
        int end = all.AsSpan().IndexOf(marker) + marker.Length;
        return (Encoding.ASCII.GetString(all, 0, end), all[end..]);
    }

    /// <summary>
    /// "is var r" matches any value, so it only names the tuple inside the expression and the
    /// default branch is not reached.
    /// </summary>
    private (int Code, string Error) Run(string args) => RunBoth(args) is var r ? (r.Code, r.Error) : default;

    private (int Code, string Output) RunWithOutput(string args) => RunBoth(args) is var r ? (r.Code, r.Output) : default;

    private (int Code, string Output, string Error) RunBoth(string args)
    {
        // Only whole words are replaced. L and M give the same path, so the duplicate --layout
        // case turns on the repeated option, not on differing files. Paths put into args must hold
        // no spaces, or they would be split in two.
        string[] argv = args.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(a => a is "L" or "M" ? Path.Combine(_dir, "l.json") : a is "F" ? Path.Combine(_dir, "f.bin") : a).ToArray();
        return ConsoleRun.Run(MeshCommand.Run, argv);
    }
}
