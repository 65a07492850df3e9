/*
 * Turns a command line into one command's run and an exit code. Main fixes the culture and hands
 * over to Run, which takes the first argument as the command name and passes on the rest. The
 * arguments of validate and solve are parsed here and their paths checked by Paths; the other
 * commands receive the raw remainder, and repair calls back into Paths for its file and id. A
 * UsageException thrown along the way ends in Run's catch, so commands can reject their arguments
 * by throwing.
 */
using System.Diagnostics;
using System.Globalization;
using Morvane.Levels.Content;

namespace Morvane.Levels;

public static class Program
{
    /// <summary>
    /// Printed after the message of a UsageException. It is plain text, separate from the option
    /// lists given to Arguments.Parse, so a changed option has to be edited in both places.
    /// </summary>
    public const string USAGE = """
        usage: Morvane.Levels <command>
          validate DIR...           every board file parses and passes the lint rules, no two boards alike
                                    (yellow and purple counted as one colour); reports what each board needs
          solve PATH [--parallel] [--moves] [--line]
                                    prove the minimum of a file or of every file of a folder; --moves
                                    also prints the shortest line of play, one move a line; --line (one
                                    file) prints it as the game writes it, alone on the last line
          build DESIGNS... [--levels DIR] [--daily DIR]
                                    lay out designs as level files and daily boards, solving each
          tables [--levels DIR] [--catalogue FILE] [--maps FILE]
                                    write the server catalogue and the game's built-in solved positions
          stats [PATH...] [--parallel]
                                    per board: minimum, reachable positions, dead share, fatal choice on the
                                    shortest line, necessity, random players; then the content targets
          repair DESIGNS ID [--min A..B] [--trap] [--random100 X] [--every-box] [--add-purple] [--seconds S]
                 [--seed N] [--write]
                                    rework one design by small edits until every mechanism it holds matters
                                    (and, when asked, dead positions with a fatal choice, few random solves)
          generate [--profile NAME] [--seed N] [--count N] [--seconds S] [--min A..B] [--threads N]
                   [--climb [--steps N]]
                                    search random boards of a profile and print the best as designs
        """;

    private static int Main(string[] _args)
    {
        // This covers threads started later, the next line the current one. Repair formats its
        // measures without naming a culture, so under a decimal-comma culture 12.5 would print as
        // 12,5.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        return Run(_args, Console.Out, Console.Error);
    }

    /// <summary>Runs one command; 2 and the usage for a command line the tool cannot read.</summary>
    public static int Run(string[] _args, TextWriter _out, TextWriter _err)
    {
        try
        {
            var rest = _args.Skip(1).ToArray();
            // A missing command and an empty first argument both become "" and share one error. A
            // command's own result is returned unchanged: repair gives 1 when the aim is missed,
            // which stays distinct from the 2 used for errors.
            return (_args.Length == 0 ? "" : _args[0]) switch
            {
                "validate" => Commands.Validate(Paths(Arguments.Parse(rest, [], []), 1, int.MaxValue), _out),
                "solve" => Solve(Arguments.Parse(rest, ["--parallel", "--moves", "--line"], []), _out),
                "build" => Commands.Build(rest, _out),
                "tables" => Commands.Tables(rest, _out),
                "stats" => Analysis.StatsCommand.Run(rest, _out),
                "repair" => Generation.Repair.Run(rest, _out),
                "generate" => Generation.Generator.Run(rest, _out),
                "" => throw new UsageException("no command"),
                var other => throw new UsageException($"unknown command {other}"),
            };
        }
        catch (UsageException e)
        {
            _err.WriteLine("error: " + e.Message);
            _err.WriteLine(USAGE);
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Morvane.Rules.Levels.LevelFormatException or FormatException)
        {
            // File and format failures also exit 2, but without the usage text. Exception types
            // outside the filter pass on to the caller.
            _err.WriteLine("error: " + e.Message);
            return 2;
        }
    }

    private static int Solve(Arguments _a, TextWriter _out) =>
        Commands.Solve(Paths(_a, 1, 1)[0], _a.Has("--parallel"), _out, _a.Has("--moves"), _a.Has("--line"));

    /// <summary>The command's paths, between _least and _most of them.</summary>
    public static List<string> Paths(Arguments _a, int _least, int _most)
    {
        if (_a.paths.Count < _least) throw new UsageException(_least == 1 && _most == 1 ? "one path wanted" : "a path wanted");
        // _most doubles as the index of the first surplus path: with _most 2 and three paths,
        // paths[2] is named.
        if (_a.paths.Count > _most) throw new UsageException($"unexpected {_a.paths[_most]}");
        return _a.paths;
    }
}
