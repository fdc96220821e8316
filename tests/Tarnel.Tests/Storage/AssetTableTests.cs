/*
 * Tests the asset tables from single cells up to typed models: AssetTable's rows and columns, the
 * conversion of cell text, AssetManager's saving and loading, and AssetModel's access to rows by
 * id. Each test gets its own temporary directory as Resources.RootDirectory, where the manager
 * looks for AssetManager.json. Table tests build on Items(), while model tests call UseItems()
 * first to register a manager in memory. The engine's statics are shared, so the base class resets
 * them before and after a test.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using EColor = Engine.Mathematics.Color;

namespace Tarnel.Tests.Storage;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters because the root
/// directory and AssetManager.Instance are static.
/// </summary>
[Collection("Engine")]
public sealed class AssetTableTests : EngineTestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives each its own directory
    /// and no AssetManager.json is carried over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnel-asset-" + Guid.NewGuid().ToString("N"));

    public AssetTableTests()
    {
        Directory.CreateDirectory(_dir);
        // The base constructor has already reset the statics by now, so this setting stays in
        // place for the test.
        Resources.RootDirectory = _dir;
    }

    protected override void Dispose(bool disposing)
    {
        // Some tests switch to German formatting, so the culture is put back before the statics
        // are reset. The directory goes last, and an IOException while deleting it does not fail
        // the test.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        base.Dispose(disposing);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static AssetTable Items()
    {
        var t = new AssetTable("Items");
        t.CreateColumn("Name", AssetDataType.String);
        t.CreateColumn("Price", AssetDataType.Float);
        t.CreateColumn("Count", AssetDataType.Int32);
        return t;
    }

    /// <summary>
    /// Builds a row's cells by column name; a name given twice throws in ToDictionary.
    /// </summary>
    private static Dictionary<string, object?> Data(params (string, object?)[] entries) =>
        entries.ToDictionary(e => e.Item1, e => e.Item2);

    [Fact]
    public void Rows_are_numbered_without_gaps_after_inserts_and_deletes()
    {
        var t = Items();
        foreach (var n in new[] { "a", "b", "c" }) Assert.True(t.InsertRow(Data(("Name", n))));
        Assert.Equal(3u, t.createdId);
        Assert.Equal([1u, 2u, 3u], t.Rows.Select(r => (uint)r["RowId"]!));

        // Row ids are positions, not lasting keys: deleting row 2 moves "c" from 3 to 2 and lowers
        // createdId to 2, so the next insert gets 3 again. An id kept across a delete may point to
        // another row.
        Assert.True(t.DeleteRow(2));
        Assert.False(t.DeleteRow(9));
        Assert.Equal(2u, t.createdId);
        Assert.Equal([(1u, "a"), (2u, "c")], t.Rows.Select(r => ((uint)r["RowId"]!, (string)r["Name"]!)));
        Assert.True(t.InsertRow(Data(("Name", "d"))));
        Assert.Equal(3u, t.createdId);
        Assert.Equal("d", t.GetRow(3)["Name"]);
    }

    [Fact]
    public void An_insert_ignores_unknown_keys_and_without_any_known_column_adds_nothing()
    {
        var t = Items();
        Assert.True(t.InsertRow(Data(("Name", "a"), ("Colour", "red"))));
        // A row has cells only for the columns it was given, so Price and Count are absent here,
        // not zero.
        Assert.Equal(["RowId", "Name"], t.Rows[0].Keys);

        // A refused insert uses up no id, which keeps the numbering free of gaps.
        Assert.False(t.InsertRow(Data(("Colour", "red"))));
        Assert.Equal(1u, t.createdId);
        Assert.Equal(1, t.CountRows);
    }

    /// <summary>
    /// Text that does not fit the type is not forced into it: "1.5" is not cut to 1 as an Int32,
    /// and "-1" does not wrap to 65535 as a UInt16. The last row does convert, which shows that
    /// zero is not simply returned for everything.
    /// </summary>
    [Theory]
    [InlineData(AssetDataType.Float, "abc", 0f)]
    [InlineData(AssetDataType.Int32, "1.5", 0)]
    [InlineData(AssetDataType.Boolean, "yes", false)]
    [InlineData(AssetDataType.UInt16, "-1", (ushort)0)]
    [InlineData(AssetDataType.Double, "2.5", 2.5)]
    public void Cells_that_do_not_convert_read_as_zero(AssetDataType type, string text, object expected)
    {
        var cell = new AssetDataSerializable { data = text };
        Assert.Equal(expected, cell.GetData(type));
    }

    [Fact]
    public void Numbers_vectors_and_colours_are_stored_in_invariant_text_whatever_the_culture()
    {
        // With German formatting, 1.25 would be written as "1,25" if the cell followed the current
        // culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        var cell = new AssetDataSerializable(1, "x", 1.25f);
        Assert.Equal("1.25", cell.data);
        Assert.Equal(1.25f, cell.GetData(AssetDataType.Float));

        cell.SetData(new Vector3(1.5f, -2, 0.25f));
        Assert.Equal("{\"x\":1.5,\"y\":-2,\"z\":0.25}", cell.data);
        Assert.Equal(new Vector3(1.5f, -2, 0.25f), cell.GetData(AssetDataType.Vector3));
        cell.SetData(new EColor(1, 0.5f, 0, 1));
        Assert.Equal(new EColor(1, 0.5f, 0, 1), cell.GetData(AssetDataType.Color));

        // Unreadable text falls back to a value that depends on the type: zero for a vector, but
        // white for a colour.
        cell.data = "not json";
        Assert.Equal(Vector2.Zero, cell.GetData(AssetDataType.Vector2));
        Assert.Equal(EColor.White, cell.GetData(AssetDataType.Color));
    }

    [Fact]
    public void Columns_rename_with_their_cells_and_refuse_a_taken_name()
    {
        var t = Items();
        t.InsertRow(Data(("Name", "a"), ("Price", 2f)));

        Assert.False(t.EditColumn("Price", new AssetColumn("Name", AssetDataType.String)));
        // The edit changes name and type together. The cell's value is kept and read by the new
        // type, so the float 2 comes back as the double 2.
        Assert.True(t.EditColumn("Price", new AssetColumn("Cost", AssetDataType.Double)));
        Assert.Equal(2d, t.GetRow(1)["Cost"]);
        Assert.False(t.GetRow(1).ContainsKey("Price"));
        // Price no longer exists after the rename, so there is nothing to edit.
        Assert.False(t.EditColumn("Price", new AssetColumn("X", AssetDataType.String)));

        Assert.True(t.DeleteColumn("Cost"));
        // GetRow returns the cells alone, whereas the entries of Rows also carry a RowId key.
        Assert.Equal(["Name"], t.GetRow(1).Keys);
    }

    [Fact]
    public void A_missing_cell_is_added_after_the_rows_last_cell()
    {
        var t = Items();
        t.InsertRow(Data(("Name", "a")));
        t.InsertRow(Data(("Name", "b")));

        Assert.True(t.UpdateRowWithColumn("Count", 1, 4));
        Assert.False(t.UpdateRowWithColumn("Count", 3, 4));
        Assert.False(t.UpdateRowWithColumn("Colour", 1, "red"));
        // The new Count cell goes in right after row 1's Name, not at the end of the list, so a
        // row's cells stay next to each other. The two refused updates, for an unknown row and an
        // unknown column, leave no cell behind.
        Assert.Equal([(1u, "Name"), (1u, "Count"), (2u, "Name")], t.realDatas.Select(c => (c.rowId, c.columnName)));
    }

    [Fact]
    public void The_resource_format_round_trips_and_the_manager_writes_its_rows_as_json()
    {
        var manager = new AssetManager();
        Assert.True(manager.CreateTable("Items"));
        Assert.False(manager.CreateTable("Items"));
        var t = manager.GetTable("Items")!;
        t.CreateColumn("Name", AssetDataType.String);
        t.CreateColumn("Count", AssetDataType.Int32);
        t.InsertRow(Data(("Name", "Sword \"of\" Ö"), ("Count", 2)));
        t.InsertRow(Data(("Name", "Shield"), ("Count", 1)));
        manager.Save(Path.Combine(_dir, "AssetManager.json"));

        // Instance reads AssetManager.json from the root directory, so the save has to come first.
        // The loaded manager is a separate object, and equal JSON shows that the tables survived
        // the trip through the file.
        var loaded = AssetManager.Instance;
        Assert.Equal(["Items"], loaded.TablesName());
        Assert.Equal(manager.ToJson(), loaded.ToJson());
        Assert.Equal("{\"Items\":[{\"RowId\":1,\"Name\":\"Sword \\\"of\\\" \\u00D6\",\"Count\":2},{\"RowId\":2,\"Name\":\"Shield\",\"Count\":1}]}", loaded.ToJson());
        Assert.True(loaded.DeleteTable("Items"));
        Assert.False(loaded.DeleteTable("Items"));
    }

    /// <summary>
    /// The rows fail at different depths: text that is not JSON, an unsupported version, an unknown
    /// column type, a version too large for an Int32, a table that is not an object, a table name
    /// that is not text, and row ids that are negative or not numbers.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"format\":\"tarnel-asset-tables\",\"version\":2,\"tables\":[]}")]
    [InlineData("{\"format\":\"tarnel-asset-tables\",\"version\":1,\"tables\":[{\"tableName\":\"T\",\"columns\":[{\"name\":\"c\",\"type\":\"Quaternion\"}]}]}")]
    [InlineData("{\"format\":\"tarnel-asset-tables\",\"version\":99999999999,\"tables\":[]}")]
    [InlineData("{\"format\":\"tarnel-asset-tables\",\"version\":1,\"tables\":[1]}")]
    [InlineData("{\"format\":\"tarnel-asset-tables\",\"version\":1,\"tables\":[{\"tableName\":{\"a\":1}}]}")]
    [InlineData("{\"format\":\"tarnel-asset-tables\",\"version\":1,\"tables\":[{\"tableName\":\"T\",\"cells\":[{\"rowId\":-1}]}]}")]
    [InlineData("{\"format\":\"tarnel-asset-tables\",\"version\":1,\"tables\":[{\"tableName\":\"T\",\"cells\":[{\"rowId\":\"one\"}]}]}")]
    public void A_resource_that_cannot_be_read_gives_an_empty_manager_and_an_error(string text)
    {
        File.WriteAllText(Path.Combine(_dir, "AssetManager.json"), text);
        // The recorder has to exist before Instance is first used, because loading logs the error
        // and earlier lines are not collected.
        var log = new Core.LogRecorder();
        Assert.Equal(0, AssetManager.Instance.CountTable);
        Assert.Contains(log.Of(LogType.Error), m => m.Contains("AssetManager"));
    }

    /// <summary>
    /// Field names match the columns of Items(), which is how values find their cells. The table
    /// name comes from AssetName, a property here and a field in Missing; both forms work.
    /// </summary>
    public sealed class Item : AssetModel<Item>
    {
        public string AssetName => "Items";
        public string Name = "";
        public float Price;
        public int Count;
    }

    private static void UseItems()
    {
        var manager = new AssetManager();
        manager.mTables.Add(Items());
        // The factory returns the same manager on each call, so rows added through a model are
        // still there for the next call, without a file on disk.
        Resources.RegisterAsset(AssetManager.settingsAssetName, () => manager);
    }

    [Fact]
    public void Models_add_read_and_update_rows_by_id()
    {
        UseItems();
        Assert.True(Item.AddRow(new Item { Name = "a", Price = 1.5f, Count = 1 }, out var first));
        Assert.True(Item.AddRow(new Item { Name = "b", Price = 2f, Count = 2 }, out var second));
        Assert.Equal((1u, 2u, 2u), (first, second, Item.CountRow));

        Assert.True(Item.UpdateRow(2, new Item { Name = "B", Price = 9f, Count = 7 }));
        var b = Item.GetRow(2);
        Assert.Equal((2u, "B", 9f, 7), (b.RowId, b.Name, b.Price, b.Count));
        Assert.Equal([("a", 1u), ("B", 2u)], Item.GetAll().Select(i => (i.Name, i.RowId)));

        // Updating an unknown id adds no row, as the count of 2 confirms.
        Assert.False(Item.UpdateRow(5, new Item { Name = "ghost" }));
        Assert.Equal(2, Item.GetAssetTable().CountRows);
        Assert.True(Item.DeleteRow(1));
        // Deleting row 1 renumbers the rest, so "B" is now found under id 1 instead of 2.
        Assert.Equal("B", Item.GetRow(1).Name);
    }

    public sealed class Missing : AssetModel<Missing>
    {
        public string AssetName = "Nowhere";
    }

    [Fact]
    public void A_model_without_its_table_raises_an_error_that_says_so()
    {
        // A manager with the Items table is registered, so the error comes from the missing table
        // and not from a missing manager.
        UseItems();
        var e = Assert.Throws<InvalidOperationException>(() => Missing.GetAll());
        Assert.Contains("Nowhere", e.Message);
        Assert.Contains("does not exist", e.Message);
    }
}
