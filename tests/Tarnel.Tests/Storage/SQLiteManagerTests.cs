/*
 * Runs SQLiteManager against a real database file in a temporary folder. The constructor sets the
 * persistent data path first, since database names are resolved against it, and then creates a
 * people table that the tests fill, change and read back. Most operations report failure through
 * their return value and a logged warning, so the tests check both the result and the recorded log
 * lines. Disposal clears the manager before its folder is deleted.
 */
using Engine;
using Tarnel.Tests.Core;

namespace Tarnel.Tests.Storage;

[Collection("Engine")]
public sealed class SQLiteManagerTests : EngineTestBase
{
    private const string Db = "test.db";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnel-sql-" + Guid.NewGuid().ToString("N"));
    private readonly LogRecorder _log;

    public SQLiteManagerTests()
    {
        Application.SetPersistentDataPath(_dir);
        _log = new LogRecorder();
        // This Insert overload takes a database and a complete statement, which is why it can
        // create the table. The column types matter later: score is real, so integers stored there
        // come back as doubles.
        SQLiteManager.Insert(SQLiteManager.GetDB(Db), "create table people (id integer primary key, name text, score real, data blob)");
    }

    protected override void Dispose(bool disposing)
    {
        // Must come before the folder is deleted, because Windows does not delete a database file
        // that is still open.
        SQLiteManager.Clear();
        base.Dispose(disposing);
        Application.SetPersistentDataPath(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Entries are put in the order given, which the test with swapped keys relies on.
    /// </summary>
    private static ContentValues Row(params (string Key, object? Value)[] entries)
    {
        var v = new ContentValues();
        foreach (var (k, value) in entries) v.Put(k, value);
        return v;
    }

    /// <summary>
    /// The as cast turns any value that is not a string into null, so a wrongly typed name shows up
    /// as null instead of throwing.
    /// </summary>
    private static List<string?> Names() =>
        SQLiteManager.SelectTableAll(Db, "people").Select(r => r.Values["name"] as string).ToList();

    [Fact]
    public void TableCheck_tells_existing_tables_from_missing_ones()
    {
        Assert.True(SQLiteManager.TableCheck(Db, "people"));
        Assert.False(SQLiteManager.TableCheck(Db, "nobody"));
        // If the name were pasted into a quoted condition, this text would make it true for every
        // row and the check would wrongly succeed.
        Assert.False(SQLiteManager.TableCheck(Db, "people' or '1'='1"));
    }

    [Theory]
    [InlineData("O'Brien")]
    [InlineData("x'); DROP TABLE people;--")]
    [InlineData("\"quoted\" \\ ; -- é ✓")]
    public void Texts_with_sql_characters_round_trip_and_the_table_survives(string name)
    {
        Assert.True(SQLiteManager.Insert(Db, "people", Row(("name", name), ("score", 1.5))));
        // The condition id = 1 works because SQLite numbers the first row of an empty table 1. The
        // bytes include a zero and one that is not valid UTF-8, so they would not survive being
        // passed as text.
        Assert.True(SQLiteManager.Update(Db, "people", Row(("data", new byte[] { 0, 39, 255 })), "id = 1"));

        Assert.True(SQLiteManager.TableCheck(Db, "people"));
        var row = Assert.Single(SQLiteManager.SelectTableAll(Db, "people")).Values;
        Assert.Equal(name, row["name"]);
        Assert.Equal(1.5, row["score"]);
        Assert.Equal(new byte[] { 0, 39, 255 }, row["data"]);
    }

    [Fact]
    public void A_unique_key_whose_value_exists_inserts_nothing()
    {
        Assert.True(SQLiteManager.Insert(Db, "people", Row(("name", "O'Brien")), "name"));
        // The table puts no unique constraint on name, so this refusal comes from the manager's
        // own check on the column given as the last argument.
        Assert.False(SQLiteManager.Insert(Db, "people", Row(("name", "O'Brien")), "name"));
        Assert.True(SQLiteManager.Insert(Db, "people", Row(("name", "Ann")), "name"));
        Assert.Equal(["O'Brien", "Ann"], Names());
    }

    [Fact]
    public void Integers_come_back_as_64_bit_and_rows_map_onto_typed_objects()
    {
        // Five billion is beyond the 32-bit maximum of 2,147,483,647, so any narrowing on the way
        // in or out would change the id.
        SQLiteManager.Insert(Db, "people", Row(("id", 5_000_000_000L), ("name", "Big"), ("score", 2.25)));

        var row = Assert.Single(SQLiteManager.SelectTableAll(Db, "people"));
        Assert.Equal(5_000_000_000L, row.Values["id"]);
        // Columns are matched to the fields of Person by name; the data column has no field there
        // and is simply not mapped.
        var person = Assert.Single(SQLiteManager.SelectTable<Person>(Db, "people", "score > 2"));
        Assert.Equal((5_000_000_000L, "Big", 2.25), (person!.id, person.name, person.score));
        Assert.Empty(SQLiteManager.SelectTable(Db, "people", "score > 3"));
    }

    public sealed class Person
    {
        public long id;
        public string? name;
        public double score;
    }

    [Fact]
    public void The_list_form_gives_every_column_in_table_order()
    {
        // One value per column is needed, in the order id, name, score, data. The int 7 comes back
        // as a long.
        Assert.True(SQLiteManager.Insert(Db, "people", new object?[] { 7, "Lee", 3.0, null }));
        var table = SQLiteManager.Select(Db, "people", ["id", "name"]);
        Assert.NotNull(table);
        Assert.Equal(["id", "name"], table.Columns);
        Assert.Equal(7L, table.Rows[0]["id"]);
    }

    [Fact]
    public void MultiInsert_takes_each_row_by_the_first_rows_columns_and_batches_past_the_term_limit()
    {
        // SQLite by default allows 500 terms in a compound SELECT. 1203 rows exceed that more than
        // twice and are no multiple of it, so a partly filled batch is covered as well.
        var rows = Enumerable.Range(0, 1203).Select(i => Row(("name", "p" + i), ("score", (object?)i))).ToList();
        // Matching by position would put "p1" into score and 1 into name.
        rows[1] = Row(("score", 1), ("name", "p1")); // same keys in another order: matched by name
        Assert.True(SQLiteManager.MultiInsert(Db, "people", rows));

        var all = SQLiteManager.SelectTableAll(Db, "people");
        Assert.Equal(1203, all.Count);
        Assert.Equal(("p1", 1.0), (all[1].Values["name"], all[1].Values["score"]));
        Assert.Equal("p1202", all[^1].Values["name"]);
    }

    [Fact]
    public void MultiInsert_refuses_a_row_with_another_key_set_and_inserts_nothing()
    {
        // Both rows have two keys, so comparing the number of keys would not be enough to notice
        // the difference. The valid first row must not be inserted either.
        var rows = new List<ContentValues> { Row(("name", "a"), ("score", 1)), Row(("name", "b"), ("data", new byte[1])) };
        Assert.False(SQLiteManager.MultiInsert(Db, "people", rows));
        Assert.Empty(Names());
        Assert.Contains(_log.Of(LogType.Warning), m => m.Contains("MultiInsert"));
    }

    [Fact]
    public void MultiInsert_binds_an_absent_value_as_null_only_in_the_unique_key_column()
    {
        // A null in the unique key column reaches SQLite as NULL, which makes an integer primary
        // key pick the next id. A null in another column is stored as empty text, hence "" for the
        // first name.
        var rows = new List<ContentValues> { Row(("id", null), ("name", null)), Row(("id", null), ("name", "b")) };
        Assert.True(SQLiteManager.MultiInsert(Db, "people", rows, "id"));
        var all = SQLiteManager.SelectTableAll(Db, "people");
        Assert.Equal(["", "b"], all.Select(r => r.Values["name"]));
        Assert.All(all, r => Assert.IsType<long>(r.Values["id"])); // NULL let the key be assigned
    }

    [Fact]
    public void UpdateTransaction_stops_at_the_first_failure_and_keeps_earlier_updates()
    {
        // The three rows get the ids 1, 2 and 3, which are the keys used in the updates below.
        SQLiteManager.MultiInsert(Db, "people", new[] { "a", "b", "c" }.Select(n => Row(("name", (object?)n))).ToList());

        var updates = new Dictionary<long, ContentValues>
        {
            [1] = Row(("name", "A'")),
            [2] = Row(("no_such_column", "x")),
            [3] = Row(("name", "C")),
        };
        // Row 2 fails on its unknown column. Row 1 keeps its new name because nothing is rolled
        // back, and row 3 is still "c" because it was never reached.
        Assert.False(SQLiteManager.UpdateTransaction(Db, "people", updates));
        Assert.Equal(["A'", "b", "c"], Names());

        // An update without values and one without rows both count as failures, not as successes
        // with nothing to do.
        Assert.False(SQLiteManager.UpdateTransaction(Db, "people", new Dictionary<long, ContentValues> { [3] = new() }));
        Assert.False(SQLiteManager.UpdateTransaction(Db, "people", new Dictionary<long, ContentValues>()));
        Assert.True(SQLiteManager.UpdateTransaction(Db, "people", new Dictionary<long, ContentValues> { [3] = Row(("name", "C")) }));
        Assert.Equal(["A'", "b", "C"], Names());
    }

    [Fact]
    public void Delete_removes_matching_rows_and_changes_nothing_without_the_table()
    {
        SQLiteManager.MultiInsert(Db, "people", new[] { "a", "b", "c" }.Select(n => Row(("name", (object?)n))).ToList());
        int before = _log.Lines.Count;

        Assert.False(SQLiteManager.Delete(Db, "nobody"));
        // A missing table is answered with false and no log line at all, unlike bad SQL, which is
        // logged as a warning.
        Assert.Equal(before, _log.Lines.Count);
        Assert.True(SQLiteManager.Delete(Db, "people", "name = 'b'"));
        Assert.Equal(["a", "c"], Names());
        Assert.True(SQLiteManager.Delete(Db, "people"));
        Assert.Empty(Names());
    }

    [Fact]
    public void Bad_sql_in_a_where_is_logged_and_answers_absent()
    {
        // The same bad condition gives null from Select but an empty list from SelectTable, so
        // callers have to test for different things.
        Assert.Null(SQLiteManager.Select(Db, "people", ["*"], "nonsense ==="));
        Assert.Contains(_log.Of(LogType.Warning), m => m.StartsWith("[SQLite#Select] ", StringComparison.Ordinal));
        Assert.Empty(SQLiteManager.SelectTable(Db, "people", "nonsense ==="));
    }

    [Fact]
    public void DeleteDB_of_a_missing_file_warns_and_of_an_existing_one_deletes_it()
    {
        SQLiteManager.Insert(Db, "people", Row(("name", "a")));
        Assert.True(SQLiteManager.IsFileExists(Db));

        Assert.True(SQLiteManager.DeleteDB(Db));
        Assert.False(SQLiteManager.IsFileExists(Db));
        Assert.False(SQLiteManager.DeleteDB(Db));
        Assert.Contains(_log.Of(LogType.Warning), m => m == "[SQL] Not Found File : " + Path.Combine(_dir, Db));
    }

    /// <summary>
    /// The names would lead out of the data folder, into a subfolder, to the parent, or nowhere.
    /// GetDB throws for them, while the operations that return a bool answer false.
    /// </summary>
    [Theory]
    [InlineData("../outside.db")]
    [InlineData("sub/inner.db")]
    [InlineData("..")]
    [InlineData("")]
    public void Names_that_are_not_plain_file_names_are_refused(string name)
    {
        Assert.Throws<SqliteException>(() => SQLiteManager.GetDB(name));
        Assert.False(SQLiteManager.IsFileExists(name));
        Assert.False(SQLiteManager.DeleteDB(name));
        Assert.False(SQLiteManager.Insert(name, "people", Row(("name", "a"))));
        // The parent of the test folder is where "../outside.db" would have landed.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_dir)!, "outside.db")));
    }

    [Fact]
    public void The_first_use_copies_the_shipped_file_and_a_missing_one_is_reported()
    {
        // The streaming assets folder is not private to this test, so the file gets a unique name
        // and is deleted in the finally block.
        var shipped = Path.Combine(Application.StreamingAssetsPath, $"shipped-{Guid.NewGuid():N}.db");
        var name = Path.GetFileName(shipped);
        Directory.CreateDirectory(Application.StreamingAssetsPath);
        File.Copy(SQLiteManager.GetDB(Db).DatabasePath, shipped);
        try
        {
            // TableCheck is the first use of this name. Finding the table, which was never created
            // under that name, shows that the shipped file was copied into the data folder before
            // it was opened.
            Assert.True(SQLiteManager.TableCheck(name, "people"));
            Assert.True(File.Exists(Path.Combine(_dir, name)));
            Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        }
        finally { File.Delete(shipped); }

        // A database with no shipped file is reported by an error in the log; the call itself does
        // not throw.
        SQLiteManager.GetDB("absent.db");
        Assert.Contains(_log.Of(LogType.Error),
            m => m == "ERROR: the file DB named absent.db doesn't exist in the StreamingAssets Folder, please copy it there.");
    }
}
