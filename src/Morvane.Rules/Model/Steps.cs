namespace Morvane.Rules.Model;

/// <summary>Every command step in the enumeration's order; the searches try each of them on every tower.</summary>
public static class Steps
{
    public static readonly Step[] ALL = Enum.GetValues<Step>();
}
