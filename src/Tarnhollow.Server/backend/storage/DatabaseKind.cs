/*
 * Names the engine behind a BackendDatabase, so that migration can choose column types and
 * locking.
 */
namespace Tarnhollow.Server.Backend.Storage;

public enum DatabaseKind
{
    Sqlite,
    Postgres,
}
