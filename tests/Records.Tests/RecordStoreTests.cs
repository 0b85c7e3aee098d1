/*
 * Exercises SqliteRecordStore through real files: keeping and reading back, migrating, replacing
 * an unusable database, and running as a second instance, read-only or on a full disk. Keep only
 * queues a write, so the tests call Flush, or dispose the store, before they look at the result.
 * Several of them reopen the folder or use a separate SQLite connection, which shows what reached
 * the file and not what the store remembers. The folder collects the store's warnings, and the
 * tests count them, since a lasting problem is to be reported once.
 */
using Engine.Tests.Robustness;
using Microsoft.Data.Sqlite;
using Records;

namespace Records.Tests;

/// <summary>The record store on a real SQLite database in a temporary folder.</summary>
public class RecordStoreTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task A_match_is_kept_and_read_back_whole()
    {
        using var folder = new StoreFolder();
        var (match, replay) = SampleMatches.Make(1, end: MatchEnd.TimeRanOut, winner: MatchSeats.Computer);
        using (var store = folder.Open())
        {
            Assert.Equal(RecordStoreAccess.ReadWrite, store.Access);
            store.Keep(match, replay);
            Assert.True(store.Flush(Wait));
        }
        // A second store on the same folder, so what is read comes from the file.
        using (var store = folder.Open())
        {
            var list = (await store.ListAsync());
            var row = Assert.Single(list);
            Assert.True(row.HasReplay);
            // The list leaves turns out; ReadAsync below is what loads them, together with the
            // replay bytes.
            Assert.Empty(row.Turns);
            var read = (await store.ReadAsync(row.Id))!;
            Assert.Equal(match.BeganUtc, read.BeganUtc);
            Assert.Equal(match.EndedUtc, read.EndedUtc);
            Assert.Equal(MatchMode.VsComputer, read.Mode);
            Assert.Equal("Hard", read.ComputerLevel);
            Assert.Equal(match.Tower, read.Tower);
            Assert.Equal("클래식 타워", read.TowerTitleKr);
            Assert.Equal(18, read.Floors);
            Assert.Equal(2, read.BlockType);
            Assert.Equal(["Player1", "Computer"], read.Seats);
            // The result key and the winner's seat are stored separately: this sample pairs a
            // player's key with a computer win, and both must come back as given.
            Assert.Equal("Winner : Player", read.ResultKey);
            Assert.Equal(MatchSeats.Computer, read.WinnerSeat);
            Assert.Equal(MatchEnd.TimeRanOut, read.End);
            Assert.Equal(match.GameSeconds, read.GameSeconds);
            Assert.Equal(match.Turns, read.Turns);
            var back = ReplayFile.Read(read.Replay);
            Assert.Equal(replay.StepCount, back.StepCount);
            Assert.True(replay.Frames.Bytes.SequenceEqual(back.Frames.Bytes));
        }
        Assert.Empty(folder.Warnings);
        // WAL mode is recorded in the database file itself, so a fresh connection can still see it
        // after the store has closed. Pooling is off so that disposing the connection releases the
        // file.
        using var check = new SqliteConnection($"Data Source={folder.DatabasePath};Mode=ReadOnly;Pooling=False");
        check.Open();
        using var mode = check.CreateCommand();
        mode.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", mode.ExecuteScalar());
    }

    [Fact]
    public async Task A_database_of_the_first_schema_is_migrated_with_its_matches()
    {
        using var folder = new StoreFolder();
        using (var c = new SqliteConnection($"Data Source={folder.DatabasePath};Pooling=False"))
        {
            c.Open();
            // Stops at version 1, giving the old layout for the raw insert below; the store's own
            // open then has to do the rest of the migration.
            RecordSchema.Migrate(c, 1);
            using var insert = c.CreateCommand();
            // Written as plain SQL because the store writes only the current layout. The seats are
            // one text column with a line feed, char(10), between the names.
            insert.CommandText = """
                INSERT INTO matches (id, began, ended, mode, level, tower, title_en, title_kr, floors, block_type, seats, result_key, winner_seat, ending, final_height)
                VALUES (7, '2026-01-02T03:04:05.0000000Z', '2026-01-02T03:09:05.0000000Z', 0, 'Easy', 3, 'Tall', '높은', 30, 1, 'Player1' || char(10) || 'Computer', 'Winner : Player', 0, 0, 12.5);
                INSERT INTO turns (match_id, number, seat, block, seconds, ending) VALUES (7, 0, 0, 'TovikBlock4', 8.5, 1);
                """;
            insert.ExecuteNonQuery();
            Assert.Equal(1, RecordSchema.VersionOf(c));
        }
        using var store = folder.Open();
        Assert.Equal(RecordStoreAccess.ReadWrite, store.Access);
        var read = (await store.ReadAsync(7))!;
        Assert.Equal("Easy", read.ComputerLevel);
        // The old row had no game time, local seat or start step for its turn, so these read back
        // as 0, the first seat and 0.
        Assert.Equal(0f, read.GameSeconds);
        Assert.Equal(MatchSeats.First, read.LocalSeat);
        Assert.Equal(new TurnRecord(0, "TovikBlock4", 8.5f, TurnEnd.TowerFell, 0), Assert.Single(read.Turns));
        // A migrated database must also accept new matches, not just show the old ones.
        store.Keep(SampleMatches.Make(2).Match, null);
        Assert.True(store.Flush(Wait));
        Assert.Equal(2, (await store.ListAsync()).Count);
        Assert.Empty(folder.Warnings);
        using var c2 = new SqliteConnection($"Data Source={folder.DatabasePath};Mode=ReadOnly;Pooling=False");
        c2.Open();
        Assert.Equal(RecordSchema.Latest, RecordSchema.VersionOf(c2));
    }

    /// <summary>
    /// Three ways for a file to be unusable, met at different depths: the header is unreadable, the
    /// header is fine but pages are missing, or the database is sound but its schema is too new.
    /// </summary>
    public enum Damage
    {
        Garbage,
        Truncated,
        NewerSchema,
    }

    [Theory]
    [InlineData(Damage.Garbage, "cannot be opened as a database")]
    [InlineData(Damage.Truncated, "malformed")]
    [InlineData(Damage.NewerSchema, "newer than this game's")]
    public async Task An_unusable_database_is_moved_aside_whole_and_a_fresh_one_made(Damage damage, string said)
    {
        using var folder = new StoreFolder();
        using (var store = folder.Open())
        {
            for (var i = 0; i < 20; i++)
                store.Keep(SampleMatches.Make(i).Match, SampleMatches.Make(i).Replay);
            Assert.True(store.Flush(Wait));
        }
        switch (damage)
        {
            case Damage.Garbage:
                var bytes = File.ReadAllBytes(folder.DatabasePath);
                // SQLite's header is the first 100 bytes, so overwriting 200 destroys it and the
                // file no longer passes for a database.
                new Random(5).NextBytes(bytes.AsSpan(0, 200));
                File.WriteAllBytes(folder.DatabasePath, bytes);
                break;
            case Damage.Truncated:
                // The header survives and still describes the full size, so the fault shows as a
                // malformed database and not as a foreign file.
                using (var f = new FileStream(folder.DatabasePath, FileMode.Open))
                    f.SetLength(f.Length / 2);
                break;
            case Damage.NewerSchema:
                using (var c = new SqliteConnection($"Data Source={folder.DatabasePath};Pooling=False"))
                {
                    c.Open();
                    using var command = c.CreateCommand();
                    command.CommandText = $"PRAGMA user_version = {RecordSchema.Latest + 5}";
                    command.ExecuteNonQuery();
                }
                break;
        }
        // Taken after the damage and before the store opens, so the comparison at the end shows
        // whether opening changed the file before moving it.
        var before = File.ReadAllBytes(folder.DatabasePath);

        using (var store = folder.Open())
        {
            Assert.Equal(RecordStoreAccess.ReadWrite, store.Access);
            Assert.Empty((await store.ListAsync()));
            // The replacement has to be a working store: it starts empty and then holds just this
            // match.
            store.Keep(SampleMatches.Make(99).Match, null);
            Assert.True(store.Flush(Wait));
            Assert.Single((await store.ListAsync()));
        }
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains(folder.DatabasePath, warning);
        Assert.Contains(said, warning);
        // SQLite's -wal and -shm companions may be moved along under the same prefix, so they are
        // left out to find the one main file. The warning has to name that file as well as the
        // usual path, so the player can find it.
        var aside = Assert.Single(Directory.GetFiles(folder.Dir, "records.db.unusable-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Contains(aside, warning);
        // Whole: the bytes as they were, nothing written into them.
        Assert.Equal(before, File.ReadAllBytes(aside));
    }

    [Fact]
    public async Task A_second_instance_reads_the_records_and_writes_nothing()
    {
        using var folder = new StoreFolder();
        // Stays open throughout, so both stores use the database at the same time.
        using var owner = folder.Open();
        owner.Keep(SampleMatches.Make(1).Match, SampleMatches.Make(1).Replay);
        Assert.True(owner.Flush(Wait));

        using (var second = folder.Open(secondInstance: true))
        {
            Assert.Equal(RecordStoreAccess.SecondInstance, second.Access);
            var row = Assert.Single((await second.ListAsync()));
            Assert.NotNull((await second.ReadAsync(row.Id))!.Replay);
            // Two keeps and a reset are all dropped, and Flush still returns true because nothing
            // is waiting. Together they may cause only one warning.
            second.Keep(SampleMatches.Make(2).Match, null);
            second.Keep(SampleMatches.Make(3).Match, null);
            await second.ResetAsync();
            Assert.True(second.Flush(Wait));
        }
        // Still exactly one match in the owner's list: neither a keep nor the reset got through.
        Assert.Single((await owner.ListAsync()));
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains("another instance", warning);
    }

    [TmpfsFact]
    public async Task A_read_only_folder_shows_its_records_and_nothing_is_written_or_moved()
    {
        using var disk = new SmallTmpfs(16 * 1024);
        using var folder = new StoreFolder(disk.Path);
        using (var store = folder.Open())
        {
            store.Keep(SampleMatches.Make(1).Match, SampleMatches.Make(1).Replay);
            store.Keep(SampleMatches.Make(2).Match, null);
            Assert.True(store.Flush(Wait));
        }
        // Names and bytes of the files, sorted so that the two snapshots can be compared by index.
        // It is taken before the remount, while the store is closed.
        var before = Directory.GetFiles(folder.Dir).Order().Select(f => (f, File.ReadAllBytes(f))).ToList();
        disk.MakeReadOnly();

        using (var store = folder.Open())
        {
            Assert.Equal(RecordStoreAccess.ReadOnly, store.Access);
            var list = (await store.ListAsync());
            Assert.Equal(2, list.Count);
            // The list is newest first, so the last entry is match 1, the one kept with a replay.
            Assert.NotNull((await store.ReadAsync(list[^1].Id))!.Replay);
            store.Keep(SampleMatches.Make(3).Match, null);
            await store.DeleteReplayAsync(list[^1].Id);
            Assert.True(store.Flush(Wait));
            Assert.Equal(2, (await store.ListAsync()).Count);
        }
        var after = Directory.GetFiles(folder.Dir).Order().Select(f => (f, File.ReadAllBytes(f))).ToList();
        // Comparing names first catches a file created, moved or deleted; the loop then catches
        // changed contents.
        Assert.Equal(before.Select(b => b.f), after.Select(a => a.f));
        for (var i = 0; i < before.Count; i++)
            Assert.Equal(before[i].Item2, after[i].Item2);
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains("cannot be written", warning);
    }

    [Fact]
    public async Task On_a_full_disk_the_match_is_not_kept_said_once_and_the_store_goes_on()
    {
        using var folder = new StoreFolder();
        // A database that may not grow past a few pages: SQLite's own "database or disk is full".
        using var store = folder.Open(maxPageCount: 12);
        // Kept without a replay, so that it fits within the 12 pages and leaves one match that
        // must survive the failures.
        store.Keep(SampleMatches.Make(1).Match, null);
        Assert.True(store.Flush(Wait));
        // Four matches with 20,000-step replays, none of which fits. The list below still has one
        // row, so a match whose replay cannot be stored is dropped whole, and four failures give a
        // single warning.
        for (var i = 2; i < 6; i++)
            store.Keep(SampleMatches.Make(i, steps: 20_000).Match, SampleMatches.Make(i, steps: 20_000).Replay);
        Assert.True(store.Flush(Wait));
        var list = (await store.ListAsync());
        Assert.Single(list);
        Assert.False(list[0].HasReplay);
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains("full", warning);
        Assert.Contains(folder.DatabasePath, warning);
    }

    [TmpfsFact]
    public async Task On_a_real_full_disk_the_match_is_not_kept_said_once_and_the_store_goes_on()
    {
        using var disk = new SmallTmpfs(4096);
        using var folder = new StoreFolder(disk.Path);
        using var store = folder.Open();
        store.Keep(SampleMatches.Make(1).Match, SampleMatches.Make(1).Replay);
        Assert.True(store.Flush(Wait));
        // The first match is already flushed; from here the file system itself refuses to grow the
        // database, where the test above relied on a page limit.
        disk.Fill();
        for (var i = 2; i < 6; i++)
            store.Keep(SampleMatches.Make(i, steps: 20_000).Match, SampleMatches.Make(i, steps: 20_000).Replay);
        Assert.True(store.Flush(Wait));
        Assert.Single(await store.ListAsync());
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains("full", warning);
    }

    [Fact]
    public async Task Replays_are_kept_for_the_latest_matches_only_and_their_matches_stay()
    {
        using var folder = new StoreFolder();
        using var store = folder.Open(replaysKept: 3);
        for (var i = 0; i < 5; i++)
            store.Keep(SampleMatches.Make(i).Match, SampleMatches.Make(i).Replay);
        Assert.True(store.Flush(Wait));
        var list = (await store.ListAsync());
        Assert.Equal(5, list.Count);
        // Newest first: with three replays allowed, matches 4, 3 and 2 keep theirs, while 1 and 0
        // keep only their rows.
        Assert.Equal([true, true, true, false, false], list.Select(m => m.HasReplay));

        await store.DeleteReplayAsync(list[0].Id);
        // Read again from the store, since the list was fetched before the deletion and would
        // still show a replay.
        Assert.False((await store.ReadAsync(list[0].Id))!.HasReplay);
        Assert.Null((await store.ReadAsync(list[0].Id))!.Replay);
        Assert.Equal(2, (await store.ReadAsync(list[0].Id))!.Turns.Count);

        await store.ResetAsync();
        Assert.Empty((await store.ListAsync()));
        using var c = new SqliteConnection($"Data Source={folder.DatabasePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var count = c.CreateCommand();
        // Counts cannot be negative, so a sum of 0 means that both tables are empty and the reset
        // left no rows behind its matches.
        count.CommandText = "SELECT (SELECT count(*) FROM turns) + (SELECT count(*) FROM replays)";
        Assert.Equal(0L, count.ExecuteScalar());
    }

    [Fact]
    public async Task Writes_still_queued_at_quit_are_finished()
    {
        using var folder = new StoreFolder();
        using (var store = folder.Open())
        {
            // No Flush here on purpose: leaving the using block disposes the store, and that alone
            // has to finish the ten queued writes.
            for (var i = 0; i < 10; i++)
                store.Keep(SampleMatches.Make(i).Match, SampleMatches.Make(i).Replay);
        }
        using var again = folder.Open();
        Assert.Equal(10, (await again.ListAsync()).Count);
    }
}
