using System.Numerics;
using Gloop.Engine;
using Gloop.Gameplay;
using Gloop.Gameplay.LevelData;

namespace Gloop.Shell;

/// <summary>
/// The part of a placed level that reaches outside its own objects, done as the level comes to
/// life (its Awake, inside the level's placement at the start of the scene): the player's blob
/// goes to the level's start, takes the level's fixed colour sequence if it has one, and the
/// level's blobs are made as balls of the surface (children of the player's parent) and handed
/// to the spawner. The player's own start comes after, in the same frame, and the spawner's
/// after the player's, so the spawner deals colours against the player's first colour.
/// </summary>
internal sealed class LevelLayout : Component
{
    /// <summary>The level to lay out.</summary>
    public LevelDefinition? Definition;

    /// <summary>The template of one blob.</summary>
    public ObjectTemplate? BlobTemplate;

    /// <summary>The level's spawner, which receives the blobs.</summary>
    public BlobSpawner? Spawner;

    /// <summary>The blobs made, in the order of the level file.</summary>
    public List<Blob> Blobs { get; } = [];

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Definition is null)
        {
            return;
        }
        Player? player = Player.instance;
        Transform? balls = player?.Transform.Parent;
        if (player is not null)
        {
            player.Transform.Position = Ground(Definition.PlayerStart);
            if (Definition.ColorSequence is { } sequence)
            {
                player.ManualAddColors = true;
                player.metaballColors.Clear();
                player.metaballColors.AddRange(sequence);
            }
        }
        if (World.FindObjectOfType<LevelFraming>() is { } framing)
        {
            Vector3 c = Transform.Position;
            framing.Arena = (new Vector2(c.X, c.Z), Definition.ArenaSize);
        }
        if (BlobTemplate is null)
        {
            return;
        }
        for (int i = 0; i < Definition.Blobs.Count; i++)
        {
            BlobPlacement b = Definition.Blobs[i];
            GameObject obj = World.Instantiate(BlobTemplate, Ground(b.Position), Quaternion.Identity, balls);
            obj.Name = $"Blob {i}";
            if (obj.GetComponent<Blob>() is not { } blob)
            {
                continue;
            }
            blob.BlobIndex = i;
            if (b.Color is { } color)
            {
                blob.SetColor(color);
            }
            Blobs.Add(blob);
        }
        if (Spawner is not null)
        {
            Spawner.blobs.AddRange(Blobs);
        }
    }

    private Vector3 Ground(Vector2 p) => Transform.TransformPoint(new Vector3(p.X, 0f, p.Y)) with { Y = 0f };
}
