/*
 * Exercises FileStore on real files: what a write costs the calling thread, how batches commit or
 * roll back, which generation is loaded after damage, and how failing writes are reported. A
 * typical test writes through one store, closes or flushes it, then opens another over the same
 * directory, or over a copy of the file, to see what reached the disk. A live store holds a lock,
 * so stores from Open follow one another and never overlap. The log is shared by the stores a test
 * opens, so line counts cover the whole test.
 */
namespace Rotorstrike.Engine.Tests.Storage;

/// <summary>Batches, the previous generation, and writes that keep failing.</summary>
public sealed class FileStoreBatchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the directory and log start empty every
    /// time.
    /// </summary>
    private readonly TempDirectory _dir = new();
    private readonly Log _log = Log.Captured();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Dispose the previous store before calling this again, because both would want the same
    /// directory's lock.
    /// </summary>
    private FileStore Open() => new(_dir.Path, _log);

    [Fact]
    public void A_write_costs_the_game_thread_no_allocation_once_the_writer_keeps_up()
    {
        using var store = Open();
        // Warm-up: the writes and flushes let one-time work, such as compiling methods and growing
        // buffers, happen before anything is measured.
        for (int i = 0; i < 40; i++) { store.SetInt("cash", i); store.Flush(); }
        // Best of three rounds: a one-off of the runtime on a busy machine shows in one round only.
        long allocated = long.MaxValue;
        int value = 1000;
        // Ends at the first round that allocates nothing. The starting long.MaxValue makes sure
        // the first round runs.
        for (int round = 0; round < 3 && allocated != 0; round++)
        {
            long bytes = 0;
            for (int i = 0; i < 20; i++)
            {
                // A kill reward: one changed key, seconds apart (the writer has finished the last one).
                long before = GC.GetAllocatedBytesForCurrentThread();
                // Only the write lies between the two readings, and the counter covers this thread
                // alone, so neither the writer thread's work nor the Flush below is counted.
                store.SetInt("cash", ++value);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                store.Flush();
            }
            allocated = Math.Min(allocated, bytes);
        }
        Assert.Equal(0L, allocated);
        Assert.Equal(value, store.GetInt("cash"));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 7)]
    [InlineData(false, 17)]
    [InlineData(true, 0)]
    [InlineData(true, 7)]
    [InlineData(true, 17)]
    public void A_first_write_of_a_new_key_costs_the_game_thread_no_allocation(bool onDisk, int keys)
    {
        // A first kill's reward adds "cash" to a store holding a few keys; the counts sit where a
        // dictionary without room grows. Each round a store of its own, so each round adds at that count.
        var names = Enumerable.Range(0, keys).Select(i => "key" + i).ToArray();
        // The lowest of up to three rounds is kept, so one clean round is enough to pass.
        long allocated = long.MaxValue;
        for (int round = 0; round < 3 && allocated != 0; round++)
        {
            using var dir = new TempDirectory();
            // Both stores are held to the same rule through the interface they share.
            IKeyValueStore store = onDisk ? new FileStore(dir.Path, _log) : new MemoryStore();
            try
            {
                foreach (var name in names) store.SetInt(name, 1);
                // Gets the setup writes out of the way, so that the measured span holds just the
                // adding of "cash".
                store.Flush();
                long before = GC.GetAllocatedBytesForCurrentThread();
                store.SetInt("cash", 100);
                allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
                Assert.Equal(100, store.GetInt("cash"));
            }
            finally { (store as IDisposable)?.Dispose(); }
        }
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void A_batch_reaches_the_disk_whole_and_an_abandoned_one_puts_every_value_back()
    {
        using (var store = Open())
        {
            // No Flush is called in this block. Closing the store is what brings its writes to the
            // disk for the second one to read.
            store.SetInt("cash", 5000);
            store.Batch(() =>
            {
                store.SetInt("tigerstat", 1);
                store.SetInt("cash", 3000);
            });

            // "cash" is set twice before the throw, so the rollback must go back to 3000 from
            // before the batch, not to the 1000 in between. A key first made in the batch must be
            // gone, not left at 0.
            var ex = Assert.Throws<InvalidOperationException>(() => store.Batch(() =>
            {
                store.SetInt("Cobrastat", 1);
                store.SetInt("cash", 1000);
                store.SetInt("cash", 900);
                throw new InvalidOperationException("button handler failed");
            }));
            // The handler's own exception comes out of Batch, not one wrapped around it.
            Assert.Equal("button handler failed", ex.Message);
            Assert.Equal(3000, store.GetInt("cash"));
            Assert.False(store.HasKey("Cobrastat"));
        }
        using (var store = Open())
        {
            Assert.Equal((3000, 1, false), (store.GetInt("cash"), store.GetInt("tigerstat"), store.HasKey("Cobrastat")));
        }
    }

    [Fact]
    public void Inside_a_batch_nothing_reaches_the_disk_until_its_end()
    {
        using var store = Open();
        store.SetInt("cash", 1);
        Assert.True(store.Flush());
        store.BeginBatch();
        store.SetInt("cash", 2);
        store.SetInt("tigerstat", 1);
        // Flush reports success with a batch open: the write from before it is on the disk, and
        // the batch's own changes are held back, as the copy read next shows.
        Assert.True(store.Flush());
        using (var other = ReadFileDirectly()) Assert.Equal((1, false), (other.GetInt("cash"), other.HasKey("tigerstat")));
        // There is no Flush after this, so a committing EndBatch must have the file written by the
        // time it returns.
        store.EndBatch(commit: true);
        using (var other = ReadFileDirectly()) Assert.Equal((2, 1), (other.GetInt("cash"), other.GetInt("tigerstat")));
    }

    /// <summary>A second store over a copy of the snapshot file (the live one holds the lock).</summary>
    private FileStore ReadFileDirectly()
    {
        // A name of its own for each copy, since a test may read the file more than once.
        string copy = _dir.File("copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        File.Copy(_dir.File(FileStore.DataFileName), Path.Combine(copy, FileStore.DataFileName));
        // A separate log keeps this store's lines out of the counts made on _log.
        return new FileStore(copy, Log.Captured());
    }

    [Theory]
    [InlineData("one changed byte")]
    [InlineData("cut short")]
    [InlineData("missing")]
    public void A_damaged_or_missing_current_file_falls_back_to_the_previous_generation(string damage)
    {
        using (var store = Open())
        {
            // The flush makes a first file with cash alone. Closing the store writes a second one
            // with sound added, and the first becomes the previous generation.
            store.SetInt("cash", 500);
            store.Flush();
            store.SetInt("sound", 0);
        }
        string current = _dir.File(FileStore.DataFileName);
        byte[] bytes = File.ReadAllBytes(current);
        switch (damage)
        {
            case "one changed byte":
                // Flipping a single bit keeps the length the same, so only the checksum can give
                // the damage away.
                bytes[bytes.Length / 2] ^= 0x01;
                File.WriteAllBytes(current, bytes);
                break;
            case "cut short":
                // The file ends with its checksum line, so losing 10 bytes breaks that line.
                File.WriteAllBytes(current, bytes[..^10]);
                break;
            default:
                File.Delete(current);
                break;
        }

        using (var store = Open())
        {
            Assert.Equal("previous", store.LoadedGeneration);
            // sound was stored as 0, so getting the default 1 shows that the older file was
            // loaded.
            Assert.Equal((500, 1), (store.GetInt("cash"), store.GetInt("sound", 1)));
            string line = Assert.Single(_log.Lines);
            Assert.Contains("loaded the previous generation " + _dir.File(FileStore.PreviousFileName), line);
            store.SetInt("cash", 600);
        }
        using (var store = Open())
        {
            // The write after the fallback made a good current file again, so this opening adds no
            // line to the log.
            Assert.Equal(("current", 600), (store.LoadedGeneration, store.GetInt("cash")));
            Assert.Single(_log.Lines);
        }
        // A damaged file is kept under a new name, while a missing one leaves nothing to keep.
        Assert.Equal(damage == "missing" ? 0 : 1, Directory.GetFiles(_dir.Path, FileStore.DataFileName + ".damaged-*").Length);
    }

    [Fact]
    public void Both_generations_damaged_are_both_kept_aside_and_the_store_starts_empty()
    {
        using (var store = Open())
        {
            // Two writes with a flush between them, so that both generations exist before they are
            // overwritten with junk.
            store.SetInt("cash", 500);
            store.Flush();
            store.SetInt("cash", 700);
        }
        File.WriteAllText(_dir.File(FileStore.DataFileName), "junk");
        File.WriteAllText(_dir.File(FileStore.PreviousFileName), "junk too");

        using var opened = Open();
        Assert.False(opened.HasKey("cash"));
        string line = Assert.Single(_log.Lines);
        Assert.Contains("started from an empty store", line);
        // The pattern matches either file name, one kept copy for each generation.
        Assert.Equal(2, Directory.GetFiles(_dir.Path, "*.damaged-*").Length);
    }

    [Theory]
    [InlineData(FileStore.DataFileName)]
    [InlineData(FileStore.DataFileName + ".tmp")]
    public void Writes_that_keep_failing_are_reported_once_fail_batches_whole_and_recover(string blocked)
    {
        // Blocking the file itself or its temporary file stops a different step of the save, and
        // both must look the same to the caller.
        using var store = Open();
        store.SetInt("cash", 100);
        Assert.True(store.Flush());
        // A directory where the snapshot or its temp file goes: no write can get through.
        File.Delete(_dir.File(blocked));
        // File.Delete does nothing when the file is absent, so this works for the temporary name
        // too, and the path is free for the directory.
        Directory.CreateDirectory(_dir.File(blocked));

        for (int i = 0; i < 5; i++) store.SetInt("cash", 200 + i);
        // A failed save shows as false from Flush and as text in SaveProblem. SetInt itself does
        // not throw.
        Assert.False(store.Flush());
        Assert.NotNull(store.SaveProblem);
        Assert.Equal(204, store.GetInt("cash")); // the game plays on from memory

        // A batch is stricter than a single write: if it cannot be saved it throws and puts its
        // values back, so cash returns to 204 rather than staying at 0.
        var ex = Assert.Throws<StoreWriteException>(() => store.Batch(() =>
        {
            store.SetInt("tigerstat", 1);
            store.SetInt("cash", 0);
        }));
        Assert.Equal((204, false), (store.GetInt("cash"), store.HasKey("tigerstat")));
        Assert.Contains(store.SaveProblem!, ex.Message);
        // Five writes, a flush and a batch have failed by now, yet the log has one line about it.
        Assert.Single(_log.Lines, l => l.StartsWith("Progress is not being saved: ", StringComparison.Ordinal));

        // Nothing is reopened or reset. The next write that gets through clears SaveProblem and
        // logs the recovery.
        Directory.Delete(_dir.File(blocked));
        store.SetInt("cash", 300);
        Assert.True(store.Flush());
        Assert.Null(store.SaveProblem);
        Assert.Equal("Progress is being saved again.", _log.Lines[^1]);
    }

    [Fact]
    public void A_scene_load_waits_until_the_last_scene_s_writes_are_on_the_disk()
    {
        using var store = Open();
        using var game = new GameInstance(new GameOptions { Store = store, Log = Log.Captured() });
        game.Scenes.Add("first", g => g.Store.SetInt("cash", 1));
        game.Scenes.Add("second", _ => { });
        game.LoadSceneNow("first");
        // A backlog for the writer, left without a Flush, so the scene load below has to do the
        // waiting.
        for (int i = 0; i < 200; i++) store.SetInt("k", i);

        game.LoadSceneNow("second");

        using var other = ReadFileDirectly();
        // 199 is the last of the 200 values, so finding it in the file means the whole backlog was
        // written.
        Assert.Equal((1, 199), (other.GetInt("cash"), other.GetInt("k")));
    }

    [Fact]
    public void A_previous_generation_that_cannot_be_kept_does_not_stop_saving()
    {
        // A directory under this name means the older file cannot be put there.
        Directory.CreateDirectory(_dir.File(FileStore.PreviousFileName));
        using (var store = Open())
        {
            store.SetInt("cash", 1);
            store.Flush();
            store.SetInt("cash", 2);
            // Losing the fallback copy is not a failed save: Flush stays true and SaveProblem
            // stays null.
            Assert.True(store.Flush());
            Assert.Null(store.SaveProblem);
        }
        // The trouble is logged once, although the file is written more than once.
        Assert.Single(_log.Lines, l => l.Contains("cannot keep the previous generation", StringComparison.Ordinal));
        using (var store = Open()) Assert.Equal(2, store.GetInt("cash"));
    }
}
