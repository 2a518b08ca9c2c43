/*
 * Tells ConfigWatcher whether to log a reload, an error or nothing.
 */
namespace Quillex.Server.Configuration;

internal enum ReloadResult
{
    Unchanged,
    Reloaded,
    Failed,
}
