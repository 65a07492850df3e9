using System.Diagnostics;
using Morvane.Rules.Model;

namespace Morvane.Levels.Analysis;

/// <summary>What the stats command measures of one board.</summary>
public sealed record BoardStats(string Name, int Min, int States, double DeadShare, bool FatalChoice, Necessity Necessity,
    double Random20, double Random100, double Approach, double Milliseconds)
{
    /// <summary>Random players per board; their streams are seeded by the board's name, so reruns agree.</summary>
    public const int PLAYERS = 4000;

    /// <summary>The random player's difficulty: the share of players who fail, within 20× and within 100× the minimum,
    /// averaged, plus how far from the goal they stayed (<see cref="StateGraph.RandomPlayers"/>), which still tells
    /// boards apart when nearly nobody solves them.</summary>
    public double RandomDifficulty => 1 - (Random20 + Random100) / 2 + Approach;

    /// <summary>
    /// Lists every position of the board once and answers everything from that graph: the minimum, dead positions,
    /// whether the shortest line passes a command that loses the board, the minimum without each mechanism
    /// (removing its commands), and the random players. Only frozen boxes and hidden squares that stay hidden change
    /// the positions themselves, so those go through the solver.
    /// </summary>
    public static BoardStats? Measure(string _name, Board _board, int _maxStates = 3_000_000, int _players = PLAYERS)
    {
        var clock = Stopwatch.StartNew();
        var g = StateGraph.Build(_board, _maxStates);
        if (g == null) return null;
        var (min, line) = g.Shortest();
        if (min < 0) return new BoardStats(_name, -1, g.count, 1, false, new Necessity(-1, [], []), 0, 0, 1, clock.Elapsed.TotalMilliseconds);
        var distance = g.DistanceToSolved();
        var dead = distance.Select(d => d == int.MaxValue).ToArray();
        int deadCount = dead.Count(d => d);
        bool fatal = false;
        foreach (var u in line)
            for (int e = g.first[u]; e < g.first[u + 1] && !fatal; e++) fatal = dead[g.to[e]];
        var mech = new List<Need>();
        foreach (var (name, flag) in Necessity.Present(_board))
        {
            int without = flag == Forbid.REVEAL
                ? Solve(_board, flag)
                : g.Shortest(StateGraph.Uses(flag)).min;
            mech.Add(new Need(name, without));
        }
        var necessity = new Necessity(min, mech, Necessity.BoxNeeds(_board, _maxStates));
        var (solves, approach) = _players > 0 ? g.RandomPlayers(_players, Seed(_name), distance, 20 * min, 100 * min) : (new int[2], 1.0);
        int players = Math.Max(1, _players);
        return new BoardStats(_name, min, g.count, (double)deadCount / g.count, fatal, necessity,
            (double)solves[0] / players, (double)solves[1] / players, approach, clock.Elapsed.TotalMilliseconds);
    }

    private static int Solve(Board _b, Forbid _f)
    {
        var r = Morvane.Rules.Solving.Solver.Solve(_b, 4_000_000, _f);
        return r.solvable ? r.minMoves : -1;
    }

    /// <summary>A seed from the board's name that does not depend on the runtime's string hashing.</summary>
    public static int Seed(string _name)
    {
        uint h = 2166136261;
        foreach (var ch in _name) h = (h ^ ch) * 16777619;
        return (int)(h & 0x7fffffff);
    }
}
