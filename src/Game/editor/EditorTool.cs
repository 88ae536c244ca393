namespace Gloop.Editor;

/// <summary>What a press on the editor's floor does.</summary>
internal enum EditorTool
{
    /// <summary>Picks up what is under the pointer, to move it (and selects it for the keys).</summary>
    Select,

    /// <summary>Places a blob.</summary>
    Blob,

    /// <summary>Draws a wall from the press to the release.</summary>
    Wall,

    /// <summary>Places a prop.</summary>
    Prop,

    /// <summary>Places a lamp's light.</summary>
    Light,

    /// <summary>Moves the player's start.</summary>
    Start,
}

/// <summary>The kinds of thing on the editor's floor.</summary>
internal enum EditorItemKind
{
    /// <summary>The player's start.</summary>
    Start,

    /// <summary>A collectible blob.</summary>
    Blob,

    /// <summary>An inner wall.</summary>
    Wall,

    /// <summary>A scenery prop.</summary>
    Prop,

    /// <summary>A lamp.</summary>
    Light,
}

/// <summary>One thing on the floor: its kind and its place in the level's list of that kind.</summary>
internal readonly record struct EditorItem(EditorItemKind Kind, int Index);
