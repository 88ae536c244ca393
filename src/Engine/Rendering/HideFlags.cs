namespace Gloop.Engine.Rendering;

/// <summary>How an engine object is shown by tools and whether it is saved with the scene.</summary>
[Flags]
public enum HideFlags
{
    /// <summary>Shown and saved.</summary>
    None = 0,

    /// <summary>Not listed by tools.</summary>
    HideInHierarchy = 1,

    /// <summary>Not shown in inspectors.</summary>
    HideInInspector = 2,

    /// <summary>Not saved with the scene.</summary>
    DontSaveInEditor = 4,

    /// <summary>Not editable.</summary>
    NotEditable = 8,

    /// <summary>Not kept in builds.</summary>
    DontSaveInBuild = 16,

    /// <summary>Not unloaded by unused-asset sweeps.</summary>
    DontUnloadUnusedAsset = 32,

    /// <summary>Never saved.</summary>
    DontSave = DontSaveInEditor | DontSaveInBuild | DontUnloadUnusedAsset,

    /// <summary>Hidden and never saved: runtime-only helpers such as generated materials.</summary>
    HideAndDontSave = HideInHierarchy | DontSave | NotEditable,
}
