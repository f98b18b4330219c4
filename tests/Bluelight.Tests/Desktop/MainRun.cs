using Bluelight.Desktop;

namespace Bluelight.Tests.Desktop;

/// <summary>Runs the program as the command line would, with standard error caught for the test to read.</summary>
internal static class MainRun
{
    /// <summary>The exit code of <c>Program.Main(args)</c> and what it wrote to standard error.</summary>
    public static (int Code, string Error) WithError(params string[] args)
    {
        var error = new StringWriter();
        TextWriter before = Console.Error;
        Console.SetError(error);
        try
        {
            return (Program.Main(args), error.ToString());
        }
        finally
        {
            Console.SetError(before);
        }
    }
}
