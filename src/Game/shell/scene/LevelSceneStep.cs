namespace Gloop.Shell.Scene;

/// <summary>One row of the level scene's schedule: the object it makes, why it stands there, and how it is made.</summary>
internal sealed record LevelSceneStep(string Name, string Why, Action<LevelParts> Build);
