using Gloop.Gameplay.LevelData;

namespace Gloop.Tests.Gameplay;

/// <summary>Small levels written for the tests, checked by the same loader as the shipped ones.</summary>
internal static class TestLevels
{
    public static LevelDefinition Parse(string json)
    {
        LevelDefinition? level = LevelLoader.Parse(json, "test-level.json", out List<string> problems);
        Assert.True(level is not null, string.Join("\n", problems));
        return level!;
    }

    /// <summary>An open 16 × 16 floor, the player at the centre, the blobs where given with fixed colours.</summary>
    public static LevelDefinition Open(string colors, params (float X, float Z)[] blobs)
    {
        string[] c = colors.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string list = string.Join(",", blobs.Select((b, i) =>
            $"{{\"position\":[{b.X.ToString(System.Globalization.CultureInfo.InvariantCulture)},{b.Z.ToString(System.Globalization.CultureInfo.InvariantCulture)}],\"color\":\"{c[i]}\"}}"));
        return Parse($$"""
        {
          "name": "Test",
          "arena": { "size": [16, 16] },
          "player": { "start": [0, 0], "colors": ["Yellow", "Blue", "Red"] },
          "spawner": { "manualColors": true },
          "blobs": [{{list}}]
        }
        """);
    }
}
