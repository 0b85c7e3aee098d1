/*
 * Translates between match records and rows of the matches, turns and replays tables. Insert
 * writes the match first, because its new id links the turn and replay rows, and does so inside a
 * transaction that the caller opens and commits. List and Read both build their results through
 * Match, which relies on the column order in Columns. List leaves out the turns and replay data,
 * while Read loads them for one id. No state is held between calls: the caller passes in an open
 * connection.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Records;

/// <summary>The game's records as rows: one per match, one per turn, one per kept replay.</summary>
internal static class RecordRows
{
    /// <summary>
    /// Match reads these by position, so a column added or moved here must move there too: m.id is
    /// 0, m.winner_seat is 12 and the EXISTS test is 17. The test lets a list tell which matches
    /// have a replay without loading the blobs. A query using this text must alias matches as m.
    /// </summary>
    private const string Columns =
        "m.id, m.began, m.ended, m.mode, m.level, m.tower, m.title_en, m.title_kr, m.floors, m.block_type, m.seats, " +
        "m.result_key, m.winner_seat, m.ending, m.final_height, m.game_seconds, m.local_seat, " +
        "EXISTS (SELECT 1 FROM replays r WHERE r.match_id = m.id)";

    /// <summary>Seat names are kept as one text; a seat name never holds this.</summary>
    private const char SeatSeparator = '\n';

    /// <summary>
    /// The transaction must belong to the given connection. Nothing is committed here, so if a
    /// later statement throws, the caller's rollback takes the match row away together with its
    /// turns.
    /// </summary>
    public static long Insert(SqliteConnection c, SqliteTransaction t, MatchRecord m, byte[]? replay, int replaysKept)
    {
        long id;
        using (var command = c.CreateCommand())
        {
            command.Transaction = t;
            command.CommandText = """
                INSERT INTO matches (began, ended, mode, level, tower, title_en, title_kr, floors, block_type, seats,
                    result_key, winner_seat, ending, final_height, game_seconds, local_seat)
                VALUES ($began, $ended, $mode, $level, $tower, $title_en, $title_kr, $floors, $block_type, $seats,
                    $result_key, $winner_seat, $ending, $final_height, $game_seconds, $local_seat)
                RETURNING id
                """;
            var p = command.Parameters;
            p.AddWithValue("$began", Stamp(m.BeganUtc));
            p.AddWithValue("$ended", Stamp(m.EndedUtc));
            p.AddWithValue("$mode", (int)m.Mode);
            // A parameter needs DBNull to store NULL; a plain null value is refused when the
            // command runs.
            p.AddWithValue("$level", (object?)m.ComputerLevel ?? DBNull.Value);
            p.AddWithValue("$tower", m.Tower);
            p.AddWithValue("$title_en", m.TowerTitleEn);
            p.AddWithValue("$title_kr", m.TowerTitleKr);
            p.AddWithValue("$floors", m.Floors);
            p.AddWithValue("$block_type", m.BlockType);
            // Two seats "Ann" and "Bo" become one text with a line break between them, which Match
            // splits again in the same order, so seat numbers still point at the right name.
            p.AddWithValue("$seats", string.Join(SeatSeparator, m.Seats));
            p.AddWithValue("$result_key", (object?)m.ResultKey ?? DBNull.Value);
            p.AddWithValue("$winner_seat", (object?)m.WinnerSeat ?? DBNull.Value);
            p.AddWithValue("$ending", (int)m.End);
            p.AddWithValue("$final_height", (double)m.FinalHeight);
            p.AddWithValue("$game_seconds", (double)m.GameSeconds);
            p.AddWithValue("$local_seat", m.LocalSeat);
            // RETURNING makes the insert yield the new row's id as its single value, and SQLite
            // integers arrive as long, hence the direct cast.
            id = (long)command.ExecuteScalar()!;
        }
        using (var command = c.CreateCommand())
        {
            command.Transaction = t;
            command.CommandText = """
                INSERT INTO turns (match_id, number, seat, block, seconds, ending, start_step)
                VALUES ($match, $number, $seat, $block, $seconds, $ending, $start_step)
                """;
            // The parameters are made once and only their values change per turn, so one command
            // serves the whole loop.
            var match = command.Parameters.Add("$match", SqliteType.Integer);
            var number = command.Parameters.Add("$number", SqliteType.Integer);
            var seat = command.Parameters.Add("$seat", SqliteType.Integer);
            var block = command.Parameters.Add("$block", SqliteType.Text);
            var seconds = command.Parameters.Add("$seconds", SqliteType.Real);
            var ending = command.Parameters.Add("$ending", SqliteType.Integer);
            var step = command.Parameters.Add("$start_step", SqliteType.Integer);
            match.Value = id;
            for (var i = 0; i < m.Turns.Count; i++)
            {
                var turn = m.Turns[i];
                // The position in the list, from 0, is stored as the turn's number. With match_id
                // it forms the table's primary key, and Read sorts by it to restore the order.
                number.Value = i;
                seat.Value = turn.Seat;
                block.Value = (object?)turn.Block ?? DBNull.Value;
                seconds.Value = (double)turn.Seconds;
                ending.Value = (int)turn.End;
                step.Value = turn.StartStep;
                command.ExecuteNonQuery();
            }
        }
        // The delete runs after the insert and counts matches, not replays: with 50 kept and ids 1
        // to 51 present, the replay of match 1 goes, even if some matches between never had one.
        // The match rows stay. A limit of 0 would delete the replay just inserted, so the caller
        // must pass at least 1. Without a replay, no pruning is done.
        if (replay is not null)
        {
            using var command = c.CreateCommand();
            command.Transaction = t;
            command.CommandText = """
                INSERT INTO replays (match_id, data) VALUES ($match, $data);
                DELETE FROM replays WHERE match_id NOT IN (SELECT id FROM matches ORDER BY id DESC LIMIT $kept);
                """;
            command.Parameters.AddWithValue("$match", id);
            command.Parameters.AddWithValue("$data", replay);
            command.Parameters.AddWithValue("$kept", replaysKept);
            command.ExecuteNonQuery();
        }
        return id;
    }

    public static IReadOnlyList<MatchRecord> List(SqliteConnection c)
    {
        using var command = c.CreateCommand();
        // Ids grow with each insert, so descending ids put the latest stored match first.
        command.CommandText = $"SELECT {Columns} FROM matches m ORDER BY m.id DESC";
        using var reader = command.ExecuteReader();
        var list = new List<MatchRecord>();
        while (reader.Read())
            list.Add(Match(reader, [], null));
        return list;
    }

    /// <summary>
    /// Returns null when no match has this id; the turn and replay queries then simply find
    /// nothing. The match row is read last because Match needs the turns and replay to build the
    /// record in one go.
    /// </summary>
    public static MatchRecord? Read(SqliteConnection c, long id)
    {
        var turns = new List<TurnRecord>();
        using (var command = c.CreateCommand())
        {
            command.CommandText = "SELECT seat, block, seconds, ending, start_step FROM turns WHERE match_id = $id ORDER BY number";
            command.Parameters.AddWithValue("$id", id);
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                turns.Add(new TurnRecord(reader.GetInt32(0), reader.IsDBNull(1) ? null : reader.GetString(1), (float)reader.GetDouble(2),
                    (TurnEnd)reader.GetInt32(3), reader.GetInt32(4)));
            }
        }
        byte[]? replay = null;
        using (var command = c.CreateCommand())
        {
            command.CommandText = "SELECT data FROM replays WHERE match_id = $id";
            command.Parameters.AddWithValue("$id", id);
            // With no row the scalar is null, and the cast keeps it null, so a pruned or deleted
            // replay reads as absent.
            replay = command.ExecuteScalar() as byte[];
        }
        using (var command = c.CreateCommand())
        {
            command.CommandText = $"SELECT {Columns} FROM matches m WHERE m.id = $id";
            command.Parameters.AddWithValue("$id", id);
            using var reader = command.ExecuteReader();
            return reader.Read() ? Match(reader, turns, replay) : null;
        }
    }

    /// <summary>
    /// Positions follow Columns. The nullable columns (4, 11 and 12) are tested first because the
    /// typed getters throw on NULL.
    /// </summary>
    private static MatchRecord Match(SqliteDataReader r, IReadOnlyList<TurnRecord> turns, byte[]? replay) => new()
    {
        Id = r.GetInt64(0),
        BeganUtc = ParseStamp(r.GetString(1)),
        EndedUtc = ParseStamp(r.GetString(2)),
        Mode = (MatchMode)r.GetInt32(3),
        ComputerLevel = r.IsDBNull(4) ? null : r.GetString(4),
        Tower = r.GetInt32(5),
        TowerTitleEn = r.GetString(6),
        TowerTitleKr = r.GetString(7),
        Floors = r.GetInt32(8),
        BlockType = r.GetInt32(9),
        Seats = r.GetString(10).Split(SeatSeparator, StringSplitOptions.RemoveEmptyEntries),
        ResultKey = r.IsDBNull(11) ? null : r.GetString(11),
        WinnerSeat = r.IsDBNull(12) ? null : r.GetInt32(12),
        End = (MatchEnd)r.GetInt32(13),
        FinalHeight = (float)r.GetDouble(14),
        GameSeconds = (float)r.GetDouble(15),
        LocalSeat = r.GetInt32(16),
        HasReplay = r.GetInt64(17) != 0,
        Turns = turns,
        Replay = replay,
    };

    /// <summary>
    /// Round-trip format keeps the full tick precision and the Z mark: 14:30 local time at UTC+2 is
    /// stored as 12:30 with a Z. A DateTime of unspecified kind is taken as local.
    /// </summary>
    private static string Stamp(DateTime utc) => utc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// Without AdjustToUniversal, Parse would turn a Z time into local time. Malformed text throws
    /// FormatException.
    /// </summary>
    private static DateTime ParseStamp(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
}
