namespace Quillex.Server.Storage;

/// <summary>The database was migrated by a newer server; this one would not know its tables.</summary>
public sealed class SchemaTooNewException : Exception
{
    public SchemaTooNewException(int found, int known)
        : base($"the database is at schema version {found}, this server knows up to {known}; run the newer server")
    {
    }
}
