/*
 * Holds the SQL that builds the SQLite store, as a list in which a script's place gives its
 * version: index 0 is version 1, index 1 is version 2.
 */
namespace Quillex.Server.Storage;

/// <summary>The SQLite schema, one script per version. Append new versions; never edit a shipped one.</summary>
internal static class SqliteSchema
{
    /// <summary>
    /// Order matters, so a new script goes at the end. In the first, the key (app_id, device_id)
    /// allows one row per device within an app, and the CHECKs make SQLite refuse a negative score
    /// or gem count.
    /// </summary>
    public static readonly string[] Migrations =
    [
        // Version 1.
        """
        CREATE TABLE device_progress (
            app_id             INTEGER NOT NULL,
            device_id          TEXT    NOT NULL,
            phone_type         TEXT    NOT NULL,
            high_score         INTEGER NOT NULL DEFAULT 0 CHECK (high_score >= 0),
            gems               INTEGER NOT NULL DEFAULT 0 CHECK (gems >= 0),
            level_star_string  TEXT    NOT NULL DEFAULT '',
            level_score_string TEXT    NOT NULL DEFAULT '',
            ratio              TEXT    NOT NULL DEFAULT '',
            phone_name         TEXT    NOT NULL DEFAULT '',
            activated_at       INTEGER NULL,
            welcome_gems       INTEGER NOT NULL DEFAULT 0,
            created_at         INTEGER NOT NULL,
            updated_at         INTEGER NOT NULL,
            PRIMARY KEY (app_id, device_id)
        ) WITHOUT ROWID;
        """,

        // Version 2: the daily board.
        DailySql.Schema,
    ];
}
