namespace Gloop.Engine.Rendering;

/// <summary>Reuses command buffers across frames so passes allocate none. Main thread only.</summary>
public static class CommandBufferPool
{
    private static readonly Stack<CommandBuffer> s_free = new();

    /// <summary>Number of buffers taken and not yet returned.</summary>
    public static int InUse { get; private set; }

    /// <summary>An empty buffer (unnamed).</summary>
    public static CommandBuffer Get() => Get("");

    /// <summary>An empty buffer of the name.</summary>
    public static CommandBuffer Get(string name)
    {
        CommandBuffer cmd = s_free.Count > 0 ? s_free.Pop() : new CommandBuffer();
        cmd.Clear();
        cmd.Name = name;
        InUse++;
        return cmd;
    }

    /// <summary>Returns a buffer to the pool.</summary>
    public static void Release(CommandBuffer cmd)
    {
        cmd.Clear();
        s_free.Push(cmd);
        InUse--;
    }
}
