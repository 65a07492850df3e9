/*
 * Picks one of several jobs from the command line: writing seed inputs, replaying saved inputs, or
 * handing one target to SharpFuzz's loop. A target is a delegate that takes the whole input as
 * bytes and reports a finding only by throwing, so the loop and the replay can run each of them
 * alike. Target turns a name into that delegate and itself throws on an unknown name, before any
 * input is read.
 */
using SharpFuzz;

namespace Morvane.Fuzz;

/// <summary>
/// afl-fuzz targets: "maptext", "line", "save" and "form". Under afl-fuzz each runs the fork-server loop; outside it,
/// "replay TARGET FILE…" runs saved inputs once each and exits 1 if any of them throws.
/// </summary>
public static class Program
{
    public static int Main(string[] _args)
    {
        if (_args.Length == 2 && _args[0] == "seeds")
            return Seeds.Write(_args[1]);
        if (_args.Length >= 2 && _args[0] == "replay")
            return Replay(Target(_args[1]), _args[2..]);
        if (_args.Length != 1)
        {
            Console.Error.WriteLine("usage: Morvane.Fuzz maptext|line|save|form | replay TARGET FILE...");
            return 2;
        }
        var target = Target(_args[0]);
        Fuzzer.OutOfProcess.Run(stream => target(ReadAll(stream)));
        return 0;
    }

    private static Action<byte[]> Target(string _name) => _name switch
    {
        "maptext" => MapTextTarget.Run,
        "line" => LineTarget.Run,
        "save" => SaveFileTarget.Run,
        "form" => FormTarget.Run,
        _ => throw new ArgumentException("unknown target " + _name),
    };

    /// <summary>
    /// The read is inside the try as well, so an unreadable file counts as a failure and the next
    /// one still runs. An empty file list gives exit code 0.
    /// </summary>
    private static int Replay(Action<byte[]> _target, string[] _files)
    {
        int failed = 0;
        foreach (var file in _files)
        {
            try
            {
                _target(File.ReadAllBytes(file));
            }
            catch (Exception e)
            {
                failed++;
                Console.WriteLine($"{file}: {e.GetType().Name}: {e.Message}");
                Console.WriteLine(e.StackTrace);
            }
        }
        Console.WriteLine($"{_files.Length} inputs, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    private static byte[] ReadAll(Stream _stream)
    {
        using var copy = new MemoryStream();
        _stream.CopyTo(copy);
        return copy.ToArray();
    }
}
