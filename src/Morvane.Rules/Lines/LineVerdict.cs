namespace Morvane.Rules.Lines;

/// <summary>
/// What a replay found: the outcome, the counted moves of the whole line and of its last stretch (after its last
/// resume), and for a refusal the command it stopped at.
/// </summary>
public sealed record LineVerdict(LineOutcome outcome, int moves, int movesSinceResume, int resumes, string detail)
{
    public bool Solved => outcome == LineOutcome.SOLVED;
}
