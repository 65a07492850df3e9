/*
 * Tells how a check or change of a nick ended.
 */
namespace Morvane.Server.Storage;

public enum NickOutcome
{
    Available,
    Duplicated,
    Validated,
}
