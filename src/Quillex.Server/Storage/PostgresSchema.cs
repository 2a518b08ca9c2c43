namespace Quillex.Server.Storage;

/// <summary>The PostgreSQL schema, one script per version. Append new versions; never edit a shipped one.</summary>
internal static class PostgresSchema
{
    /// <summary>Key of the advisory lock that keeps instances starting together from migrating twice.</summary>
    public const long MigrationLockKey = 0x5155_494C_4C45_5801;

    public static readonly string[] Migrations =
    [
        // Version 1.
        """
        CREATE TABLE device_progress (
            app_id             INTEGER NOT NULL,
            device_id          TEXT    NOT NULL,
            phone_type         TEXT    NOT NULL,
            high_score         BIGINT  NOT NULL DEFAULT 0 CHECK (high_score >= 0),
            gems               BIGINT  NOT NULL DEFAULT 0 CHECK (gems >= 0),
            level_star_string  TEXT    NOT NULL DEFAULT '',
            level_score_string TEXT    NOT NULL DEFAULT '',
            ratio              TEXT    NOT NULL DEFAULT '',
            phone_name         TEXT    NOT NULL DEFAULT '',
            activated_at       BIGINT  NULL,
            welcome_gems       INTEGER NOT NULL DEFAULT 0,
            created_at         BIGINT  NOT NULL,
            updated_at         BIGINT  NOT NULL,
            PRIMARY KEY (app_id, device_id)
        );
        """,

        // Version 2: the daily board.
        DailySql.Schema,
    ];
}
