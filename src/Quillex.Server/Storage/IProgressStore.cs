namespace Quillex.Server.Storage;

/// <summary>
/// Where the devices' progress and the daily board live. Every operation is one atomic step in the database, so
/// several server instances may share one store.
/// </summary>
internal interface IProgressStore : IDailyStore, IAsyncDisposable
{
    /// <summary>Creates the tables or brings them to the current schema version.</summary>
    Task MigrateAsync(CancellationToken cancellationToken);

    /// <summary>The schema version the database is at.</summary>
    Task<int> GetSchemaVersionAsync(CancellationToken cancellationToken);

    /// <summary>
    /// Answers a progress request: records the device, activates it on its first request and
    /// grants <paramref name="welcomeGems"/> exactly then, however many requests race. The
    /// stored gems never go above <paramref name="maxGems"/>.
    /// </summary>
    Task<ProgressRequestResult> RequestProgressAsync(DeviceKey device, DeviceDetails details, int welcomeGems, int maxGems, CancellationToken cancellationToken);

    /// <summary>
    /// Stores an upload. The stored high score only ever rises; the gems take the uploaded value,
    /// held between 0 and <paramref name="maxGems"/>.
    /// </summary>
    Task SaveProgressAsync(DeviceKey device, DeviceDetails details, ProgressUpload upload, int maxGems, CancellationToken cancellationToken);

    /// <summary>Uploads committed since the store was opened and the transactions they took.</summary>
    (long Uploads, long Transactions) UploadFigures { get; }

    /// <summary>The stored record of a device, or null when it never reached the server.</summary>
    Task<StoredProgress?> FindAsync(DeviceKey device, CancellationToken cancellationToken);
}
