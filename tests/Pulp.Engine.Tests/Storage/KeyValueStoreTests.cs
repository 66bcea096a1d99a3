/*
 * Exercises KeyValueStore against real files in a temporary folder: values across a reopen,
 * damaged files, a database with other tables, places that cannot be written, and two stores
 * sharing one file. Most checks close a store and open the file again, because a value read from
 * the same store says nothing about the disk. Where two stores stay open, the writer has to be
 * flushed before the other refreshes, flushes and pumps; Settle and Reread hold that order.
 * WriteDamaged builds the broken files, partly through Sql, which goes round the store.
 */
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Pulp.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pulp-store-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(TextWriter.Null, keepEntries: true);

    private string DbPath => Path.Combine(_folder, KeyValueStore.FileName);

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// The keys try an empty name, SQL text and non-ASCII characters, and the values include both
    /// ends of the int range. A key pasted into a statement instead of bound as a parameter would
    /// fail here.
    /// </summary>
    [Theory]
    [InlineData("best", 42)]
    [InlineData("", int.MinValue)]
    [InlineData("Best", int.MaxValue)]
    [InlineData("x'); DROP TABLE kv; --", -1)]
    [InlineData("früchte 🍉", 7)]
    public void ValuesSurviveReopen(string key, int value)
    {
        using (var store = KeyValueStore.Open(_folder, _log))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(DbPath, store.FilePath);
            Assert.False(store.HasKey(key));
            Assert.Equal(5, store.GetInt(key, 5));
            store.SetInt(key, value);
            // Written and then deleted, so the reopened store shows that the deletion reached the
            // file as well.
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }

        using var reopened = KeyValueStore.Open(_folder, _log);
        Assert.Equal(value, reopened.GetInt(key));
        Assert.True(reopened.HasKey(key));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(0, reopened.GetInt("gone"));
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// WriteDamaged makes a file for each of these. The first four are broken as files or schemas;
    /// the last four are sound databases holding a value that is not a 32-bit integer.
    /// </summary>
    public enum Damage
    {
        Text,
        HeaderThenGarbage,
        WrongSchema,
        CorruptPage,
        ValueAbove32Bits,
        ValueBelow32Bits,
        RealValue,
        TextValue,
    }

    [Theory]
    [InlineData(Damage.Text)]
    [InlineData(Damage.HeaderThenGarbage)]
    [InlineData(Damage.WrongSchema)]
    [InlineData(Damage.CorruptPage)]
    [InlineData(Damage.ValueAbove32Bits)]
    [InlineData(Damage.ValueBelow32Bits)]
    [InlineData(Damage.RealValue)]
    [InlineData(Damage.TextValue)]
    public void DamagedFileIsMovedAsideAndReplaced(Damage damage)
    {
        Directory.CreateDirectory(_folder);
        WriteDamaged(damage);
        // Taken before the store opens the file, so the copy moved aside can be compared byte for
        // byte.
        var original = File.ReadAllBytes(DbPath);

        using (var store = KeyValueStore.Open(_folder, _log))
        {
            Assert.True(store.IsPersistent);
            // None of the damaged files holds this key, so 0 is right whether or not other values
            // were brought over.
            Assert.Equal(0, store.GetInt("best"));
            store.SetInt("best", 9);
        }

        var aside = Assert.Single(Directory.GetFiles(_folder, KeyValueStore.FileName + ".corrupt-*"));
        // The suffix is a UTC stamp of eight digits, T, six digits and Z. The pattern spells out
        // the file name, so renaming the store file breaks it.
        Assert.Matches(new Regex(@"pulp\.db\.corrupt-\d{8}T\d{6}Z$"), aside);
        Assert.Equal(original, File.ReadAllBytes(aside));
        var warning = Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(DbPath, warning.Message, StringComparison.Ordinal);
        Assert.Contains(aside, warning.Message, StringComparison.Ordinal);

        using var reopened = KeyValueStore.Open(_folder, _log);
        Assert.Equal(9, reopened.GetInt("best"));
        // Still one warning after two opens: the replacement file must open without complaint.
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void SqliteFileWithOtherTablesIsAdoptedNotMovedAside()
    {
        Directory.CreateDirectory(_folder);
        Sql("CREATE TABLE scores (board TEXT, score INTEGER); INSERT INTO scores VALUES ('daily', 300);");

        using (var store = KeyValueStore.Open(_folder, _log))
        {
            store.SetInt("best", 3);
        }

        Assert.Empty(Directory.GetFiles(_folder, "*.corrupt-*"));
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Warning);
        // SQLite integers come back as long, hence the L; an int would not equal the boxed value.
        Assert.Equal(300L, Sql("SELECT score FROM scores WHERE board = 'daily'"));
        Assert.Equal(3L, Sql("SELECT value FROM kv WHERE key = 'best'"));
    }

    [Theory]
    [InlineData("under-a-file")]
    [InlineData("db-is-a-folder")]
    public void UnwritableLocationFallsBackToMemory(string kind)
    {
        Directory.CreateDirectory(_folder);
        string folder;
        if (kind == "under-a-file")
        {
            // Even root cannot create a folder below a regular file.
            File.WriteAllText(Path.Combine(_folder, "blocker"), "x");
            folder = Path.Combine(_folder, "blocker", "Pulp");
        }
        else
        {
            // A folder with the database's own name stands where the file should go, so SQLite
            // cannot open or create it.
            Directory.CreateDirectory(DbPath);
            folder = _folder;
        }

        using var store = KeyValueStore.Open(folder, _log);

        Assert.False(store.IsPersistent);
        Assert.Null(store.FilePath);
        var warning = Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(folder, warning.Message, StringComparison.Ordinal);
        Assert.Contains("progress will not be kept", warning.Message, StringComparison.Ordinal);
        // The memory store must still take and return values, so callers need no special case.
        store.SetInt("best", 4);
        Assert.Equal(4, store.GetInt("best"));
    }

    [Fact]
    public void TwoStoresOnOneFileSeeEachOtherAndLoseNoWrite()
    {
        using var a = KeyValueStore.Open(_folder, _log);
        using var b = KeyValueStore.Open(_folder, _log);

        for (var i = 0; i < 50; i++)
        {
            // The roles swap each round: a writes and b reads when i is even, the other way round
            // when it is odd.
            var (writer, reader) = i % 2 == 0 ? (a, b) : (b, a);
            writer.SetInt("shared", i);
            writer.SetInt("k" + i, i);
            // The writer sees its own value at once, before anything is flushed; the reader needs
            // the two steps below.
            Assert.Equal(i, writer.GetInt("shared"));
            Settle(writer);
            Reread(reader);
            Assert.Equal(i, reader.GetInt("shared"));
        }

        b.DeleteKey("k0");
        Settle(b);
        Reread(a);
        Assert.False(a.HasKey("k0"));

        using var third = KeyValueStore.Open(_folder, _log);
        // Starts at 1 because k0 was deleted above. The two stores wrote these keys in turn, so a
        // gap would mean one had overwritten the other's rows.
        for (var i = 1; i < 50; i++)
        {
            Assert.Equal(i, third.GetInt("k" + i));
        }
    }

    [Fact]
    public async Task ConcurrentWritersOnOneFileLoseNoWrite()
    {
        const int PerWriter = 200;
        using var a = KeyValueStore.Open(_folder, _log);
        using var b = KeyValueStore.Open(_folder, _log);

        await Task.WhenAll(
            Task.Run(() => WriteMany(a, "a", PerWriter), TestContext.Current.CancellationToken),
            Task.Run(() => WriteMany(b, "b", PerWriter), TestContext.Current.CancellationToken));
        // SetInt may return before its value is on disk, so both stores are flushed before a third
        // reads the file.
        Settle(a);
        Settle(b);

        using var third = KeyValueStore.Open(_folder, _log);
        for (var i = 0; i < PerWriter; i++)
        {
            Assert.Equal(i, third.GetInt("a" + i));
            // b writes 0 down to -199, so a default of 1 cannot be mistaken for a written value,
            // not even for b0.
            Assert.Equal(-i, third.GetInt("b" + i, 1));
        }
    }

    /// <summary>Waits for the store's writer and takes what it finished, as the next frame would.</summary>
    private static void Settle(KeyValueStore store)
    {
        Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
        store.Pump();
    }

    /// <summary>
    /// Refresh only asks for a new read; the values arrive once the flush has waited for it and
    /// Pump has taken them over.
    /// </summary>
    private static void Reread(KeyValueStore store)
    {
        store.Refresh();
        Settle(store);
    }

    /// <summary>
    /// Prefix "a" counts up and any other counts down, so a value that landed under the wrong
    /// writer's key shows, except at 0.
    /// </summary>
    private static void WriteMany(KeyValueStore store, string prefix, int count)
    {
        for (var i = 0; i < count; i++)
        {
            store.SetInt(prefix + i, prefix == "a" ? i : -i);
        }
    }

    private void WriteDamaged(Damage damage)
    {
        switch (damage)
        {
            case Damage.Text:
                File.WriteAllText(DbPath, "these are not the tables you are looking for\n");
                break;
            case Damage.HeaderThenGarbage:
                var bytes = new byte[8192];
                new Random(1).NextBytes(bytes);
                // The 16 bytes that open every SQLite file, closing zero included, go over the
                // noise. The file passes a check of its first bytes and fails only when read
                // further. The fixed seed keeps the noise the same between runs.
                Encoding.ASCII.GetBytes("SQLite format 3\0").CopyTo(bytes, 0);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case Damage.WrongSchema:
                // The table has the right name but a text value, an extra column and no primary
                // key.
                Sql("CREATE TABLE kv (key TEXT, value TEXT, extra BLOB)");
                break;
            case Damage.ValueAbove32Bits:
                // One more than int.MaxValue. SQLite stores 64-bit integers, so the file itself is
                // valid.
                NonStrictTable("2147483648");
                break;
            case Damage.ValueBelow32Bits:
                // One less than int.MinValue.
                NonStrictTable("-2147483649");
                break;
            case Damage.RealValue:
                // An INTEGER column that is not STRICT converts only what loses nothing, so 114.5
                // stays a real number, and the text in the next case stays text.
                NonStrictTable("114.5");
                break;
            case Damage.TextValue:
                NonStrictTable("'lots'");
                break;
            case Damage.CorruptPage:
                // A real store whose table pages were overwritten: the header still says SQLite.
                using (var store = KeyValueStore.Open(_folder, Log.Silent()))
                {
                    for (var i = 0; i < 500; i++)
                    {
                        store.SetInt("key number " + i, i);
                    }
                }

                using (var file = File.OpenWrite(DbPath))
                {
                    // Skips the first 4096 bytes, which hold the file header, and writes over the
                    // next 4096. OpenWrite does not shorten the file, so the rest stays as the
                    // store left it.
                    file.Position = 4096;
                    file.Write(Enumerable.Repeat((byte)0x5A, 4096).ToArray());
                }

                break;
        }
    }

    /// <summary>A table of the right shape but without STRICT, so it takes a value no run writes.</summary>
    private void NonStrictTable(string value) =>
        Sql("CREATE TABLE kv (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL); "
            + $"INSERT INTO kv VALUES ('playerExperience', 300), ('highestClassicModeScore', {value});");

    /// <summary>
    /// Returns the first column of the first row, or null when there is none. The connection
    /// creates a missing file, which the schema and value cases rely on, but the folder must exist.
    /// Without pooling the file is released on return.
    /// </summary>
    private object? Sql(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
