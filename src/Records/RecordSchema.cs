using Microsoft.Data.Sqlite;

namespace Records;

/// <summary>
/// The records database's schema: a list of migrations, each taking the schema one version further, from an empty
/// file on. The version is SQLite's user_version; each migration runs in one transaction with its version bump, so
/// a database is always at one version or the next, never between.
/// </summary>
public static class RecordSchema
{
    /// <summary>Migration i takes the schema from version i to version i + 1.</summary>
    public static readonly string[] Migrations =
    [
        // 1: matches, their turns, their replays.
        """
        CREATE TABLE matches (
            id INTEGER PRIMARY KEY,
            began TEXT NOT NULL,
            ended TEXT NOT NULL,
            mode INTEGER NOT NULL,
            level TEXT,
            tower INTEGER NOT NULL,
            title_en TEXT NOT NULL,
            title_kr TEXT NOT NULL,
            floors INTEGER NOT NULL,
            block_type INTEGER NOT NULL,
            seats TEXT NOT NULL,
            result_key TEXT,
            winner_seat INTEGER,
            ending INTEGER NOT NULL,
            final_height REAL NOT NULL
        );
        CREATE TABLE turns (
            match_id INTEGER NOT NULL REFERENCES matches(id) ON DELETE CASCADE,
            number INTEGER NOT NULL,
            seat INTEGER NOT NULL,
            block TEXT,
            seconds REAL NOT NULL,
            ending INTEGER NOT NULL,
            PRIMARY KEY (match_id, number)
        );
        CREATE TABLE replays (
            match_id INTEGER PRIMARY KEY REFERENCES matches(id) ON DELETE CASCADE,
            data BLOB NOT NULL
        );
        """,
        // 2: the length as played in game seconds (wall time stops for nobody), where each turn sits in the replay,
        // and the list's order served by an index.
        """
        ALTER TABLE matches ADD COLUMN game_seconds REAL NOT NULL DEFAULT 0;
        ALTER TABLE turns ADD COLUMN start_step INTEGER NOT NULL DEFAULT 0;
        CREATE INDEX matches_by_began ON matches(began);
        """,
        // 3: the seat played at this machine (an online guest sits second).
        """
        ALTER TABLE matches ADD COLUMN local_seat INTEGER NOT NULL DEFAULT 0;
        """,
    ];

    public static int Latest => Migrations.Length;

    public static int VersionOf(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Runs the migrations from the database's version up to <paramref name="target"/> (the latest by default).</summary>
    public static void Migrate(SqliteConnection connection, int? target = null)
    {
        var to = target ?? Latest;
        for (var version = VersionOf(connection); version < to; version++)
        {
            using var transaction = connection.BeginTransaction();
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = Migrations[version] + $"\nPRAGMA user_version = {version + 1};";
            command.ExecuteNonQuery();
            transaction.Commit();
        }
    }
}
