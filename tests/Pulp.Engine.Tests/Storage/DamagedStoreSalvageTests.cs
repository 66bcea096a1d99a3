/*
 * Writes a store as a player would leave it, overwrites one page or one value of its SQLite file,
 * and opens it again to see which values come back. The first test goes through WritePlayedStore
 * and Harm; the second fills the values table alone and damages a page in its middle. Damage goes
 * in only after the writing store is closed. Page positions come from the file itself: Pages asks
 * SQLite for root pages, Children reads the page numbers below a root, and Overwrite replaces one
 * page.
 */
using Microsoft.Data.Sqlite;

namespace Pulp.Engine.Tests.Storage;

/// <summary>A damaged store file is moved aside, and what of its values still reads comes into the fresh one.</summary>
public sealed class DamagedStoreSalvageTests : IDisposable
{
    private static readonly string[] Progress = ["playerExperience", "highestClassicModeScore", "highestArcadeModeScore", "highestRelaxModeScore"];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pulp-salvage-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(TextWriter.Null, keepEntries: true);

    private string DbPath => Path.Combine(_folder, KeyValueStore.FileName);

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    public enum Damage
    {
        /// <summary>Random bytes over a page of the round history, halfway through the file.</summary>
        MiddleOfTheFile,

        /// <summary>Random bytes over the file's last page.</summary>
        LastPage,

        /// <summary>Random bytes over the one page that holds the values.</summary>
        TheValuesPage,

        /// <summary>Random bytes over the header and the schema.</summary>
        FirstPage,

        /// <summary>One best score of 2^40, which no run writes.</summary>
        ValueOutOfRange,
    }

    /// <summary>
    /// The keys in kept, split by spaces, must return with their Saved value, and the other keys of
    /// Progress must read 0. An empty kept splits into one empty string, which matches no key, so
    /// all four must be 0. For ValueOutOfRange the classic score, saved as 101, reads 0 while
    /// arcade and relax still read 102 and 103.
    /// </summary>
    [Theory]
    [InlineData(Damage.MiddleOfTheFile, "playerExperience highestClassicModeScore highestArcadeModeScore highestRelaxModeScore", "kept all 4 values")]
    [InlineData(Damage.LastPage, "playerExperience highestClassicModeScore highestArcadeModeScore highestRelaxModeScore", "kept all 4 values")]
    [InlineData(Damage.TheValuesPage, "", "kept nothing, lost those on damaged pages")]
    [InlineData(Damage.FirstPage, "", "no value in it could be read")]
    [InlineData(Damage.ValueOutOfRange, "playerExperience highestArcadeModeScore highestRelaxModeScore", "lost 'highestClassicModeScore' (1099511627776)")]
    public void TheValuesThatStillReadAreKeptAndTheLineSaysWhatWasLost(Damage damage, string kept, string said)
    {
        WritePlayedStore();
        Harm(damage);

        using (var store = KeyValueStore.Open(_folder, _log))
        {
            Assert.True(store.IsPersistent);
            foreach (var key in Progress)
            {
                var expected = kept.Split(' ').Contains(key) ? Saved(key) : 0;
                // Comparing pairs puts the key into the failure message, so a wrong value can be
                // traced.
                Assert.Equal((key, expected), (key, store.GetInt(key)));
            }
        }

        var warning = Assert.Single(_log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains(said, warning.Message, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(_folder, KeyValueStore.FileName + ".corrupt-*"));

        // What was kept is in the fresh file, not only in memory.
        using var reopened = KeyValueStore.Open(_folder, _log);
        // The log has gathered entries from both opens, so a single warning means the second open
        // raised none.
        Assert.Single(_log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.All(Progress, key => Assert.Equal(kept.Split(' ').Contains(key) ? Saved(key) : 0, reopened.GetInt(key)));
    }

    [Fact]
    public void RowsOnBothSidesOfADamagedPageOfValuesAreKept()
    {
        const int Keys = 400;
        using (var store = KeyValueStore.Open(_folder, Log.Silent()))
        {
            for (var i = 0; i < Keys; i++)
            {
                store.SetInt(Key(i), i);
            }
        }

        // A key is 108 characters, so a 4096-byte page holds fewer than 38 rows and 400 rows need
        // more than ten pages.
        var leaves = Children("kv");
        Assert.True(leaves.Count > 4, $"{leaves.Count} leaves");
        Overwrite(leaves[leaves.Count / 2]);

        using var reopened = KeyValueStore.Open(_folder, _log);
        // A lost row reads -1, a value no key was given, so key 0 with its stored 0 still counts
        // as found.
        var back = Enumerable.Range(0, Keys).Count(i => reopened.GetInt(Key(i), -1) == i);
        Assert.Equal(0, reopened.GetInt(Key(0), -1));
        Assert.Equal(Keys - 1, reopened.GetInt(Key(Keys - 1), -1));
        // At least one row must be lost, or the damage missed the data, and at least half must
        // come back.
        Assert.InRange(back, Keys / 2, Keys - 1);
        var warning = Assert.Single(_log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains($"kept {back} values", warning.Message, StringComparison.Ordinal);
        Assert.Contains("lost those on damaged pages", warning.Message, StringComparison.Ordinal);
    }

    // Long keys, so the table takes many pages.
    private static string Key(int i) => $"key {i:000} " + new string('x', 100);

    /// <summary>
    /// The scores get 101, 102 and 103 by their place in Progress. None of the four values is 0, so
    /// a lost value cannot pass for a kept one.
    /// </summary>
    private static int Saved(string key) => key == "playerExperience" ? 3549 : 100 + Array.IndexOf(Progress, key);

    /// <summary>A store as the game leaves it after many rounds: the values, and a round history of several pages.</summary>
    private void WritePlayedStore()
    {
        using var store = KeyValueStore.Open(_folder, Log.Silent());
        var social = new LocalSocialService(store, Log.Silent(), "ana", offline: true);
        for (var i = 0; i < 400; i++)
        {
            social.RecordRound("classic", i);
        }

        // Set after the rounds, so these values stand whatever the rounds stored.
        foreach (var key in Progress)
        {
            store.SetInt(key, Saved(key));
        }
    }

    private void Harm(Damage damage)
    {
        // Pages are numbered from 1, so the page count is also the number of the last page. Both
        // queries run before the damage, while SQLite can still read the schema.
        var pages = Pages("PRAGMA page_count")[0];
        var values = Pages("SELECT rootpage FROM sqlite_schema WHERE name = 'kv'")[0];
        switch (damage)
        {
            case Damage.MiddleOfTheFile:
                var history = Children("round_history");
                Assert.True(history.Count > 2);
                Overwrite(history[history.Count / 2]);
                break;
            case Damage.LastPage:
                // If the values sat on the last page they would be lost too, and the case expects
                // all four back.
                Assert.NotEqual(values, pages);
                Overwrite(pages);
                break;
            case Damage.TheValuesPage:
                Overwrite(values);
                break;
            case Damage.FirstPage:
                Overwrite(1);
                break;
            case Damage.ValueOutOfRange:
                // The number fits SQLite's 64-bit integers but not an int. RETURNING gives Pages a
                // row to read.
                Pages("UPDATE kv SET value = 1099511627776 WHERE key = 'highestClassicModeScore' RETURNING value");
                break;
        }
    }

    /// <summary>The pages below a table's root, read from the file's b-tree (the root must be an interior page).</summary>
    private List<long> Children(string table)
    {
        var root = Pages($"SELECT rootpage FROM sqlite_schema WHERE name = '{table}'")[0];
        var page = new byte[4096];
        using (var file = File.OpenRead(DbPath))
        {
            file.Position = (root - 1) * page.Length;
            file.ReadExactly(page);
        }

        // In SQLite's file format 2 marks an interior index page and 5 an interior table page. A
        // leaf root has no children and stops the test here.
        Assert.Contains(page[0], new byte[] { 2, 5 });
        var children = new List<long>();
        var cells = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(page.AsSpan(3));
        for (var i = 0; i < cells; i++)
        {
            // An interior page has a 12-byte header, then two-byte cell offsets in key order: the
            // offset for i = 2 is at byte 16. A cell begins with the number of its left child
            // page.
            var cell = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(page.AsSpan(12 + 2 * i));
            children.Add(System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(page.AsSpan(cell)));
        }

        // The rightmost child is in the header, not in a cell, so n cells give n + 1 children.
        // Added last, it keeps the list in key order.
        children.Add(System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(page.AsSpan(8)));
        return children;
    }

    private void Overwrite(long page)
    {
        var bytes = new byte[4096];
        // Seeding with the page number makes the same page get the same bytes on every run.
        new Random((int)page).NextBytes(bytes);
        using var file = File.OpenWrite(DbPath);
        file.Position = (page - 1) * bytes.Length;
        file.Write(bytes);
    }

    /// <summary>
    /// Runs any statement and returns the first column of its rows. Without pooling the file is
    /// closed on return, so Overwrite and the next open find no handle left by this connection.
    /// </summary>
    private List<long> Pages(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var pages = new List<long>();
        while (reader.Read())
        {
            pages.Add(reader.GetInt64(0));
        }

        return pages;
    }
}
