/*
 * Checks how FileStore copes when its data file is not a plain small file or its directory refuses
 * writes, and which IO errors it takes for a held lock. Make plants the special file before the
 * store is opened; the test then saves through the store, looks for the copy set aside and reopens
 * the directory. Cases that need Linux return early on other systems.
 */
using System.Diagnostics;

namespace Rotorstrike.Engine.Tests.Storage;

/// <summary>Snapshot files that are not plain small files, and directories that cannot be written.</summary>
public sealed class FileStoreSpecialFileTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly Log _log = Log.Captured();

    public void Dispose() => _dir.Dispose();

    private string DataFile => _dir.File(FileStore.DataFileName);

    public static TheoryData<string> Specials() => ["3 GiB file", "dangling link", "link to /dev/zero", "FIFO", "directory"];

    /// <summary>
    /// Reading /dev/zero never ends, and opening a FIFO for reading waits for a writer, so a store
    /// that simply read the file would hang on these two kinds.
    /// </summary>
    private void Make(string kind)
    {
        switch (kind)
        {
            case "3 GiB file":
                // 3L << 30 is 3,221,225,472 bytes, more than one byte array can hold. The L
                // matters: the same shift in int would overflow.
                using (var fs = File.Create(DataFile)) fs.SetLength(3L << 30); // sparse: no disk used
                break;
            case "dangling link": File.CreateSymbolicLink(DataFile, _dir.File("nowhere")); break;
            case "link to /dev/zero": File.CreateSymbolicLink(DataFile, "/dev/zero"); break;
            // Waiting for mkfifo to exit makes sure the FIFO exists before the store looks for it.
            case "FIFO": Process.Start("mkfifo", DataFile)!.WaitForExit(); break;
            case "directory": Directory.CreateDirectory(DataFile); break;
        }
    }

    [Theory]
    [MemberData(nameof(Specials))]
    public void A_special_snapshot_file_is_refused_in_one_line_and_set_aside_when_it_can_be(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        Make(kind);

        using (var store = new FileStore(_dir.Path, _log))
        {
            Assert.False(store.HasKey("cash"));
            store.SetInt("cash", 9);
            store.Flush();
            // Filtered by prefix because the "directory" kind also logs that progress is not being
            // saved.
            string line = Assert.Single(_log.Lines, l => l.StartsWith("Store file", StringComparison.Ordinal));
            Assert.Contains(DataFile, line);
        }

        string[] aside = Directory.GetFileSystemEntries(_dir.Path, FileStore.DataFileName + ".damaged-*");
        if (kind == "directory")
        {
            // Nothing can be renamed over a directory: it stays, and saving says it fails.
            Assert.Empty(aside);
            Assert.Contains(_log.Lines, l => l.StartsWith("Progress is not being saved", StringComparison.Ordinal));
            return;
        }
        Assert.Single(aside);
        // One line in total: the refusal was logged, and the save that followed had nothing to
        // report.
        Assert.Single(_log.Lines);
        using var reopened = new FileStore(_dir.Path, _log);
        Assert.Equal(9, reopened.GetInt("cash"));
    }

    /// <summary>
    /// The message is the same in each case, so the answer has to come from the error code. The
    /// cast needs unchecked because 0x80070020 is above int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(11, true)]                  // EWOULDBLOCK on Linux: the lock is held
    [InlineData(35, true)]                  // EWOULDBLOCK on macOS
    [InlineData(unchecked((int)0x80070020), true)]
    [InlineData(30, false)]                 // EROFS: a read-only file system
    [InlineData(28, false)]                 // ENOSPC
    [InlineData(5, false)]                  // EIO
    public void Only_a_held_lock_counts_as_another_running_game(int hresult, bool inUse) =>
        Assert.Equal(inUse, FileStore.IsLockConflict(new IOException("x", hresult)));

    [Fact]
    public void A_directory_that_cannot_be_written_opens_without_saving_and_says_why()
    {
        // sysfs refuses new files even to root, like a read-only mount.
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/sys/kernel")) return;
        using var store = new FileStore("/sys/kernel", _log);

        Assert.Contains("cannot be written", store.SaveProblem);
        Assert.DoesNotContain("in use", store.SaveProblem);
        string line = Assert.Single(_log.Lines);
        Assert.StartsWith("Progress is not being saved: the data directory /sys/kernel cannot be written", line);

        store.SetInt("cash", 5);
        Assert.Equal(5, store.GetInt("cash"));
        // Without a writable directory SetInt still changes the value in memory, and Flush answers
        // false instead of throwing.
        Assert.False(store.Flush());
        // Batch is stricter than SetInt: when its changes cannot be written it throws and undoes
        // them, so cash reads 5 afterwards and not 6.
        Assert.Throws<StoreWriteException>(() => store.Batch(() => store.SetInt("cash", 6)));
        Assert.Equal(5, store.GetInt("cash"));
    }
}
