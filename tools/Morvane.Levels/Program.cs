using System.Diagnostics;
using System.Globalization;
using Morvane.Levels.Content;

namespace Morvane.Levels;

internal static class Program
{
    private const string USAGE = """
        usage: Morvane.Levels <command>
          validate DIR...           every board file parses and passes the lint rules, no two boards alike
                                    (yellow and purple counted as one colour); reports what each board needs
          solve PATH [--parallel] [--moves]
                                    prove the minimum of a file or of every file of a folder; --moves
                                    also prints the shortest line of play, one move a line
          build DESIGNS... [--levels DIR] [--daily DIR]
                                    lay out designs as level files and daily boards, solving each
          tables [--levels DIR] [--catalogue FILE] [--maps FILE]
                                    write the server catalogue and the game's built-in solved positions
          stats [PATH...] [--parallel]
                                    per board: minimum, reachable positions, dead share, fatal choice on the
                                    shortest line, necessity, random players; then the content targets
          generate [--seed N] [--count N] [--kinds LIST] [--min A..B] [--size WxH] [--pieces N]
                                    search random boards and print the best as designs
        """;

    private static int Main(string[] _args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (_args.Length == 0) { Console.Error.WriteLine(USAGE); return 2; }
        try
        {
            return _args[0] switch
            {
                "validate" when _args.Length >= 2 => Commands.Validate(_args.Skip(1).ToArray(), Console.Out),
                "solve" when _args.Length >= 2 => Commands.Solve(_args[1], _args.Contains("--parallel"), Console.Out, _args.Contains("--moves")),
                "build" => Commands.Build(_args.Skip(1).ToArray(), Console.Out),
                "tables" => Commands.Tables(_args.Skip(1).ToArray(), Console.Out),
                "stats" => Analysis.StatsCommand.Run(_args.Skip(1).ToArray(), Console.Out),
                "generate" => Generation.Generator.Run(_args.Skip(1).ToArray(), Console.Out),
                _ => Usage(),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Morvane.Rules.Levels.LevelFormatException or FormatException)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 2;
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine(USAGE);
        return 2;
    }
}
