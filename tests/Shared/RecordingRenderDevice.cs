using Gloop.Engine.Rendering;

namespace Gloop.Tests;

/// <summary>
/// A device without a GPU: keeps every submitted command and tracks which temporary targets
/// exist and which global textures they provide, so render passes are tested headless.
/// </summary>
internal sealed class RecordingRenderDevice : IRenderDevice
{
    private readonly HashSet<int> _liveTemporaries = [];

    /// <summary>Every command executed since the last <see cref="Reset"/>.</summary>
    public RenderCommandList Executed { get; } = new();

    /// <summary>Number of submissions.</summary>
    public int SubmitCount { get; private set; }

    /// <summary>Temporary targets requested and not yet released (by name id).</summary>
    public IReadOnlySet<int> LiveTemporaries => _liveTemporaries;

    /// <summary>Largest number of temporary targets alive at once.</summary>
    public int PeakTemporaries { get; private set; }

    /// <summary>
    /// Global shader values as the GPU device would hold them: SetGlobal commands, and every
    /// requested temporary target as a global texture under its own name.
    /// </summary>
    public ShaderPropertySheet Globals { get; } = new();

    /// <summary>When false, commands are only counted (for long headless runs).</summary>
    public bool Keep { get; set; } = true;

    /// <inheritdoc />
    public void Execute(RenderCommandList commands)
    {
        SubmitCount++;
        foreach (RenderCommand c in commands.Commands)
        {
            switch (c.Type)
            {
                case RenderCommandType.SetGlobal:
                    Globals.Set(c.NameId, c.Value);
                    break;
                case RenderCommandType.GetTemporaryRT:
                    Globals.Set(c.NameId, ShaderValue.FromTexture(RenderTargetIdentifier.FromNameId(c.NameId)));
                    _liveTemporaries.Add(c.NameId);
                    PeakTemporaries = Math.Max(PeakTemporaries, _liveTemporaries.Count);
                    break;
                case RenderCommandType.ReleaseTemporaryRT:
                    _liveTemporaries.Remove(c.NameId);
                    break;
            }
        }
        if (Keep)
        {
            Executed.Append(commands);
        }
    }

    /// <summary>Forgets the executed commands and counts.</summary>
    public void Reset()
    {
        Executed.Clear();
        SubmitCount = 0;
        PeakTemporaries = _liveTemporaries.Count;
    }
}
