namespace Morvane.Levels.Generation;

public static class Generator
{
    public static int Run(string[] _args, TextWriter _out) => 2;
}
