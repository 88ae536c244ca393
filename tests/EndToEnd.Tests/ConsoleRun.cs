namespace Gloop.Tests;

/// <summary>
/// Runs a command of the entry program in this process with the console captured. Only for tests
/// in the console-redirecting collection, which never run beside each other.
/// </summary>
internal static class ConsoleRun
{
    public static (int Code, string Output, string Error) Run(Func<string[], int> command, params string[] args)
    {
        TextWriter oldOut = Console.Out, oldErr = Console.Error;
        var output = new StringWriter();
        var error = new StringWriter();
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            int code = command(args);
            return (code, output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }
}
