/*
 * Names the storage a test host runs on: SQLite or PostgreSQL.
 */
namespace Morvane.Server.Tests.Support;

public enum Backend
{
    Sqlite,
    Postgres,
}
