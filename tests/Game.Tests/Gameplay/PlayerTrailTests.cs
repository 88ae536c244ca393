using System.Numerics;
using Gloop.Engine;
using Gloop.Gameplay;

namespace Gloop.Tests.Gameplay;

/// <summary>
/// The carried chain's places come from how far back along the player's way each blob stands:
/// after a hairpin turn (two legs of a corridor with a wall between them) a blob still coming up
/// the first leg stands near the player but far back on its way, and must keep its place behind
/// the blobs already round the turn.
/// </summary>
public sealed class PlayerTrailTests
{
    [Theory]
    // The blob taken first on the first leg (near the player through the wall), the other round the turn.
    [InlineData(2.0f, 0f, 3.8f, 1.2f, "taken second")]
    [InlineData(2.0f, 0f, 3.9f, 0.6f, "taken second")]
    // Both round the turn: the one further up the way leads ...
    [InlineData(2.6f, 1.2f, 3.6f, 1.2f, "taken first")]
    [InlineData(3.6f, 1.2f, 2.6f, 1.2f, "taken second")]
    // ... but not by less than the margin, so blobs side by side do not swap points every frame.
    [InlineData(2.6f, 1.2f, 2.4f, 1.2f, "taken first")]
    public void TheBlobFurtherUpThePlayersWayLeadsTheChainWhateverIsNearerAsTheCrowFlies(float ax, float az, float bx, float bz, string leader)
    {
        // The player walks 4 east, 1.2 north and back 2 west: it stands at (2, 1.2), 1.2 from the
        // start of its way as the crow flies but 7.2 along it.
        using var world = new World();
        PlayerTrail trail = world.CreateObject("player", go => go.AddComponent<PlayerTrail>()).GetComponent<PlayerTrail>()!;
        trail.ChainLength = 8f;
        var at = Vector2.Zero;
        void WalkTo(Vector2 to)
        {
            Vector2 from = at;
            int steps = (int)MathF.Ceiling(Vector2.Distance(from, to) / 0.05f);
            for (int s = 1; s <= steps; s++)
            {
                at = Vector2.Lerp(from, to, (float)s / steps);
                trail.Record(at, 1f / 60f);
            }
        }
        trail.Record(at, 1f / 60f);
        WalkTo(new Vector2(4f, 0f));
        WalkTo(new Vector2(4f, 1.2f));
        WalkTo(new Vector2(2f, 1.2f));
        Blob first = Blob(world, "taken first", ax, az);
        Blob second = Blob(world, "taken second", bx, bz);
        var carried = new List<Blob> { first, second };

        trail.Rank(carried, at);

        Blob lead = trail.PlaceOf(first) == 0 ? first : second;
        Assert.Equal(leader, lead.GameObject.Name);
        Assert.Equal(1, trail.PlaceOf(lead == first ? second : first));
    }

    private static Blob Blob(World world, string name, float x, float z) =>
        world.CreateObject(name, go =>
        {
            go.Transform.Position = new Vector3(x, 0.5f, z);
            go.AddComponent<Blob>();
        }).GetComponent<Blob>()!;
}
