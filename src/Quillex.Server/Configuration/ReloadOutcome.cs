/*
 * Pairs the result of a configuration check with an error text, which the factory methods set only
 * for a failure.
 */
namespace Quillex.Server.Configuration;

internal readonly record struct ReloadOutcome(ReloadResult Result, string? Error)
{
    public static ReloadOutcome Unchanged => new(ReloadResult.Unchanged, null);

    public static ReloadOutcome Reloaded => new(ReloadResult.Reloaded, null);

    public static ReloadOutcome Failed(string error) => new(ReloadResult.Failed, error);
}
