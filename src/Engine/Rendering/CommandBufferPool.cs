namespace Gloop.Engine.Rendering;

/// <summary>Reuses command buffers across frames so passes allocate none. Main thread only.</summary>
public static class CommandBufferPool
{
    // One pool per thread: the game draws on its main thread; tests may draw on several.
    [ThreadStatic]
    private static Stack<CommandBuffer>? s_free;

    [ThreadStatic]
    private static int s_inUse;

    /// <summary>Number of buffers taken and not yet returned on this thread.</summary>
    public static int InUse => s_inUse;

    /// <summary>An empty buffer (unnamed).</summary>
    public static CommandBuffer Get() => Get("");

    /// <summary>An empty buffer of the name.</summary>
    public static CommandBuffer Get(string name)
    {
        s_free ??= new Stack<CommandBuffer>();
        CommandBuffer cmd = s_free.Count > 0 ? s_free.Pop() : new CommandBuffer();
        cmd.Clear();
        cmd.Name = name;
        s_inUse++;
        return cmd;
    }

    /// <summary>Returns a buffer to the pool.</summary>
    public static void Release(CommandBuffer cmd)
    {
        cmd.Clear();
        (s_free ??= new Stack<CommandBuffer>()).Push(cmd);
        s_inUse--;
    }
}
