/*
 * Holds measured boards against fixed limits and returns one flag and one line of figures per
 * goal, in a fixed order. Check works through the goals one after another, and a missed goal does
 * not stop the later ones. Featured, Teaches and Round translate a level number into what its
 * place in the sequence demands, rounds being blocks of ten. Spearman, fed by Ranks, serves the
 * goal that levels grow harder within a round.
 */
using Morvane.Levels.Content;

namespace Morvane.Levels.Analysis;

/// <summary>The goals the level content is held to, checked against measured boards; each line says ok or MISS with its figures.</summary>
public static class Targets
{
    /// <summary>The mechanism a round is built around (rounds not named combine everything).</summary>
    public static string? Featured(int _level) => ((_level - 1) / 10 + 1) switch
    {
        2 => Necessity.LIFT,
        3 or 5 => Necessity.PUSH,
        6 => Necessity.REVEAL,
        7 => Necessity.SLIDE,
        _ => null,
    };

    /// <summary>Levels whose texts teach: the scripted first levels and every round's opener.</summary>
    public static bool Teaches(int _level) => _level is >= 1 and <= 5 or >= 11 and <= 13 || Lint.ROUND_LEVELS.Contains(_level);

    /// <summary>
    /// Integer division makes the blocks start at 1: level 10 gives 9 / 10 + 1 = 1, level 11 gives
    /// 10 / 10 + 1 = 2. Featured repeats this formula, so the two must change together.
    /// </summary>
    public static int Round(int _level) => (_level - 1) / 10 + 1;

    public static List<(bool ok, string line)> Check(IReadOnlyDictionary<int, BoardStats> _levels, IReadOnlyList<BoardStats> _daily)
    {
        var res = new List<(bool, string)>();
        void Add(bool _ok, string _s) => res.Add((_ok, _s));

        // Rounds for which Featured returns null drop out at the pattern. Decorative means
        // solvable without the mechanism for fewer than 3 extra moves: with a minimum of 20, 22
        // without it is decorative and 23 is not.
        var featuredDecorative = _levels.Where(kv => Featured(kv.Key) is { } f && kv.Value.Necessity.DecorativeMechanisms.Contains(f))
            .Select(kv => $"{kv.Key:000}").ToList();
        Add(featuredDecorative.Count == 0, $"levels whose round's mechanism is decorative: {featuredDecorative.Count} {string.Join(" ", featuredDecorative)}");
        var anyDecorative = _levels.Where(kv => kv.Value.Necessity.DecorativeMechanisms.Any()).Select(kv => $"{kv.Key:000}").ToList();
        Add(anyDecorative.Count <= Commands.MAX_DECORATIVE_LEVELS, $"levels with a decorative mechanism: {anyDecorative.Count} (at most {Commands.MAX_DECORATIVE_LEVELS}) {string.Join(" ", anyDecorative)}");
        // Of returns null for a board that holds no purple cube, so such boards are not counted as
        // idle.
        var idlePurple = _daily.Where(s => s.Necessity.Of(Necessity.PUSH) is { } n && n.Decorative(s.Min)).Select(s => s.Name).ToList();
        Add(idlePurple.Count <= Commands.MAX_IDLE_PURPLE_DAILY, $"daily boards whose purple cube need not push: {idlePurple.Count} (at most {Commands.MAX_IDLE_PURPLE_DAILY}) {string.Join(" ", idlePurple)}");

        for (int round = 1; round <= 10; round++)
        {
            var slots = _levels.Where(kv => Round(kv.Key) == round).OrderBy(kv => kv.Key).ToList();
            // Two points could only correlate perfectly or not at all, so a round needs three
            // measured levels before it gets a line.
            if (slots.Count < 3) continue;
            // Level numbers are distinct, so only the difficulties can tie. If all difficulties in
            // a round are equal, Spearman returns 0 and the goal is missed.
            double rho = Spearman(slots.Select(kv => (double)kv.Key).ToArray(), slots.Select(kv => kv.Value.RandomDifficulty).ToArray());
            Add(rho >= 0.6, $"round {round}: rank correlation of slot and random-player difficulty {rho:0.00} (at least 0.60)");
        }
        // The limit itself passes: of 4000 players, 200 solves are exactly 0.05, and 201 put the
        // level on the list.
        var easyLate = _levels.Where(kv => kv.Key > 80 && kv.Value.Random100 > 0.05).Select(kv => $"{kv.Key:000} {kv.Value.Random100:P1}").ToList();
        Add(easyLate.Count == 0, $"levels after 80 random players solve within 100x more than 5 % of the time: {easyLate.Count} {string.Join(", ", easyLate)}");
        // Only the step from a teaching level to a measured, non-teaching successor counts. From a
        // minimum of 10, a next level of 18 passes and one of 19 is listed.
        var jumps = _levels.Where(kv => Teaches(kv.Key) && _levels.ContainsKey(kv.Key + 1) && !Teaches(kv.Key + 1)
                && _levels[kv.Key + 1].Min - kv.Value.Min > 8)
            .Select(kv => $"{kv.Key:000}->{kv.Key + 1:000} +{_levels[kv.Key + 1].Min - kv.Value.Min}").ToList();
        Add(jumps.Count == 0, $"levels after a tutorial more than 8 moves longer: {jumps.Count} {string.Join(", ", jumps)}");
        var longest = _levels.GroupBy(kv => Round(kv.Key)).ToDictionary(g => g.Key, g => g.Max(kv => kv.Value.Min));
        // TryGetValue lets levels pass when the next round has no measured level, which includes
        // the last round, and makes the lookup in the Select below succeed.
        var tooLong = _levels.Where(kv => longest.TryGetValue(Round(kv.Key) + 1, out var next) && kv.Value.Min > next)
            .Select(kv => $"{kv.Key:000} ({kv.Value.Min} > {longest[Round(kv.Key) + 1]})").ToList();
        Add(tooLong.Count == 0, $"levels longer than the next round's longest: {tooLong.Count} {string.Join(", ", tooLong)}");
        var middle = _levels.Where(kv => kv.Key >= 31 && !Lint.ROUND_LEVELS.Contains(kv.Key)).ToList();
        // Both conditions must hold on the same level: a dead share within the band, and a
        // shortest line that offers a command into a dead position.
        int good = middle.Count(kv => kv.Value.DeadShare is >= 0.02 and <= 0.15 && kv.Value.FatalChoice);
        Add(middle.Count == 0 || good >= 0.8 * middle.Count, $"levels from round 4 on, openers aside, with 2-15 % dead positions and a fatal choice: {good} of {middle.Count} (at least 80 %)");
        if (_daily.Count > 0)
        {
            // Sorting by share puts the largest grade first for the check; the line then lists the
            // grades again in their own order.
            var grades = _daily.GroupBy(s => Commands.Difficulty(s.Min)).Select(g => (grade: g.Key, share: (double)g.Count() / _daily.Count))
                .OrderByDescending(g => g.share).ToList();
            Add(grades[0].share <= 0.35, $"largest daily grade: {grades[0].grade} with {grades[0].share:P0} of the pool (at most 35 %); " +
                string.Join(" ", grades.OrderBy(g => g.grade).Select(g => $"{g.grade}:{g.share:P0}")));
        }
        return res;
    }

    /// <summary>Spearman's rank correlation, ties taking their average rank; 0 when either side has no spread.</summary>
    public static double Spearman(double[] _x, double[] _y)
    {
        // This is the ordinary correlation of the two rank arrays, so only order matters, not the
        // size of the gaps. Both arrays must have the same length.
        var rx = Ranks(_x); var ry = Ranks(_y);
        double mx = rx.Average(), my = ry.Average(), sxy = 0, sxx = 0, syy = 0;
        for (int i = 0; i < rx.Length; i++) { sxy += (rx[i] - mx) * (ry[i] - my); sxx += (rx[i] - mx) * (rx[i] - mx); syy += (ry[i] - my) * (ry[i] - my); }
        return sxx == 0 || syy == 0 ? 0 : sxy / Math.Sqrt(sxx * syy);
    }

    private static double[] Ranks(double[] _v)
    {
        var order = Enumerable.Range(0, _v.Length).OrderBy(i => _v[i]).ToArray();
        var r = new double[_v.Length];
        for (int i = 0; i < order.Length;)
        {
            // The run i..j covers equal values in sorted order, and each gets the mean of their
            // 1-based places. For 5, 7, 7, 9 the sevens sit at 1 and 2, so both get (1 + 2) / 2.0
            // + 1 = 2.5, and the ranks are 1, 2.5, 2.5, 4.
            int j = i;
            while (j + 1 < order.Length && _v[order[j + 1]] == _v[order[i]]) j++;
            for (int k = i; k <= j; k++) r[order[k]] = (i + j) / 2.0 + 1;
            i = j + 1;
        }
        return r;
    }
}
