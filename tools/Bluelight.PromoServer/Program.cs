/*
 * Runs the promotion feed server from the command line until Ctrl+C. Arguments are read first,
 * then the folder is checked, and only then does the server start and print its address. Bad
 * options and a missing folder return 2; help and a normal stop return 0.
 */
using System.Globalization;

namespace Bluelight.PromoServer;

/// <summary>Serves a promotion feed folder for the game's --promo-url. See the README's "Promotion feed".</summary>
internal static class ServerProgram
{
    public static int Main(string[] args)
    {
        const string Usage = """
            Usage: dotnet run --project tools/Bluelight.PromoServer -- [FOLDER] [--port N]
              FOLDER     the files to serve (default assets/promo/feed): cp/N.png and cp/N.txt for entry N,
                         status/ads.txt and status/banner.txt
              --port N   the port on 127.0.0.1 (default 8765; 0 picks a free one)
            Then start the game with ./run.sh --promo-url http://127.0.0.1:PORT
            """;

        string folder = "assets/promo/feed";
        int port = 8765;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                // NumberStyles.None takes digits only, so "-1", "70000" or a missing value fails
                // this case and ends in the default one as a bad option.
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p <= 65535:
                    port = p;
                    i++;
                    break;
                // The last folder given wins.
                case var a when !a.StartsWith("--", StringComparison.Ordinal):
                    folder = a;
                    break;
                default:
                    Console.Error.WriteLine($"promo server: bad option '{args[i]}'\n{Usage}");
                    return 2;
            }
        }

        // Checked here to give a short message and exit code 2, where Start would throw.
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine($"promo server: no folder '{folder}'");
            return 2;
        }

        using var server = PromoServer.Start(folder, port, Console.Out);
        Console.WriteLine($"serving {Path.GetFullPath(folder)} at {server.BaseUrl}/ (Ctrl+C stops)");
        Console.WriteLine($"try: ./run.sh --promo-url {server.BaseUrl}");
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Cancelling the default termination lets Wait return and Main dispose the server.
            e.Cancel = true;
            stop.Set();
        };
        stop.Wait();
        return 0;
    }
}
