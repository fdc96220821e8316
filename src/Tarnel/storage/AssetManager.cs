/*
 * Holds the named asset tables and converts them to and from one JSON text. Instance loads the
 * resource on first use and keeps it until the runtime's reset; LoadResource takes a registered
 * manager as it is or hands the text to FromText, which parses it and leaves checking and building
 * to Read. ToText writes the stored cells in that same format for Save, whereas ToJson writes
 * decoded rows, which FromText does not accept. CreateTable and Read both refuse a repeated table
 * name, since lookup goes by name.
 */
using System.Globalization;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tarnel;

/// <summary>
/// The named asset tables, shipped as the resource "AssetManager": a JSON text asset in the asset-table format,
/// version 1 (see docs/asset-tables.md), or an <see cref="AssetManager"/> registered under that path.
/// </summary>
public sealed class AssetManager
{
    public const string settingsAssetName = "AssetManager";
    public const string settingsAssetFolder = "Resources";
    public const string settingsAssetExtension = ".asset";

    /// <summary>The format tag and the newest version this reader takes.</summary>
    public const string FormatName = "tarnel-asset-tables";
    public const int FormatVersion = 1;

    private static AssetManager? _instance;

    public List<AssetTable> mTables = new();
    private string _generatePath = "Scripts/Models";
    private string _namespaceModel = "Tarnel.Model";

    /// <summary>
    /// The reset only drops the cached manager; the next use of Instance loads the resource again,
    /// and changes that were not saved are gone.
    /// </summary>
    static AssetManager() => EngineRuntime.RegisterReset(static () => _instance = null);

    /// <summary>The manager loaded from the resource on first use; an empty one when there is none or it cannot be read.</summary>
    public static AssetManager Instance => _instance ??= LoadResource();

    public string GeneratePath { get => _generatePath; set => _generatePath = value ?? ""; }

    public string NamespaceModel { get => _namespaceModel; set => _namespaceModel = value ?? ""; }

    public int CountTable => mTables.Count;

    public bool CreateTable(string name)
    {
        if (string.IsNullOrEmpty(name) || IsExistTable(name)) return false;
        mTables.Add(new AssetTable(name));
        return true;
    }

    public bool IsExistTable(string name) => GetTable(name) != null;

    /// <summary>
    /// The comparison is exact, so "Items" and "items" are two tables; null means there is no such
    /// table.
    /// </summary>
    public AssetTable? GetTable(string name) => mTables.Find(t => t.tableName == name);

    public List<string> TablesName() => mTables.Select(t => t.tableName).ToList();

    public bool DeleteTable(string tableName)
    {
        var table = GetTable(tableName);
        return table != null && mTables.Remove(table);
    }

    /// <summary>A map from each table name to its rows, as JSON.</summary>
    public string ToJson()
    {
        var all = new Dictionary<string, object?>(StringComparer.Ordinal);
        // Rows decodes each cell by its column's type, so an Int32 cell holding "5" appears as the
        // number 5 and not as text.
        foreach (var t in mTables) all[t.tableName] = t.Rows;
        return JsonUtil.Serialize(all);
    }

    /// <summary>Reads the asset-table format; an error names what is wrong.</summary>
    public static AssetManager FromText(string text)
    {
        JObject root;
        try { root = JObject.Parse(text); }
        catch (JsonException e) { throw new InvalidDataException("The asset tables are not JSON: " + e.Message, e); }
        // A value of the wrong JSON kind (a number where a table belongs, an id out of range) is damaged data too.
        try { return Read(root); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException or InvalidCastException)
        {
            // Callers need to handle only this exception type for bad input, and LoadResource
            // relies on that.
            throw new InvalidDataException("The asset tables are damaged: " + e.Message, e);
        }
    }

    private static AssetManager Read(JObject root)
    {
        if ((string?)root["format"] != FormatName) throw new InvalidDataException($"The asset tables do not carry the format \"{FormatName}\".");
        // A version that is missing, text or a fraction becomes -1, so the range check below
        // refuses it together with 0 and versions that are too new.
        int version = root["version"]?.Type == JTokenType.Integer ? (int)root["version"]! : -1;
        if (version < 1 || version > FormatVersion)
            throw new InvalidDataException($"Asset tables version {root["version"]} cannot be read (this build reads up to {FormatVersion}).");

        var manager = new AssetManager
        {
            GeneratePath = (string?)root["generatePath"] ?? "Scripts/Models",
            NamespaceModel = (string?)root["namespaceModel"] ?? "Tarnel.Model",
        };
        // A missing "tables" entry, or one that is not an array, counts as empty; the same holds
        // for "columns" and "cells" below.
        foreach (var t in root["tables"] as JArray ?? [])
        {
            var name = (string?)t["tableName"];
            if (string.IsNullOrEmpty(name) || manager.IsExistTable(name)) throw new InvalidDataException($"A table has no name or a repeated name ('{name}').");
            var table = new AssetTable(name);
            foreach (var c in t["columns"] as JArray ?? [])
            {
                var columnName = (string?)c["name"] ?? "";
                // Enum.TryParse also accepts numeric text, so "99" would parse; IsDefined refuses
                // it, while "1" passes as Int32.
                if (!Enum.TryParse<AssetDataType>((string?)c["type"], false, out var type) || !Enum.IsDefined(type))
                    throw new InvalidDataException($"Column '{columnName}' of table '{name}' has the unknown type '{c["type"]}'.");
                if (!table.CreateColumn(columnName, type)) throw new InvalidDataException($"Table '{name}' repeats or omits a column name.");
            }
            var cells = new List<AssetDataSerializable>();
            foreach (var d in t["cells"] as JArray ?? [])
            {
                // Missing entries do not stop the load: the row id becomes 0 and the texts become
                // empty. A cell whose column is not declared is kept, and the table later returns
                // its plain text.
                var cell = new AssetDataSerializable
                {
                    rowId = (uint?)d["rowId"] ?? 0,
                    columnName = (string?)d["column"] ?? "",
                    data = (string?)d["data"] ?? "",
                };
                var reference = (string?)d["ref"];
                if (!string.IsNullOrEmpty(reference))
                {
                    // The path is kept even when the load below finds nothing, so saving the
                    // tables writes the same reference again.
                    cell.resourcePath = reference;
                    var type = table.GetColumn(cell.columnName)?.type;
                    // Columns must be read before cells, because the column's type picks the way
                    // to load: a Texture column asks for a Texture2D, while others take what lies
                    // at the path if it is an engine object.
                    cell.dataObject = type == AssetDataType.Texture ? Resources.Load<Texture2D>(reference) : Resources.Load(reference) as EngineObject;
                    if (cell.dataObject == null) Log.Warning($"[AssetManager] '{name}' row {cell.rowId} refers to the missing resource '{reference}'.");
                }
                cells.Add(cell);
            }
            // rows kept together in ascending id order, then numbered without gaps
            table.realDatas = cells.Select((c, i) => (c, i)).OrderBy(x => x.c.rowId).ThenBy(x => x.i).Select(x => x.c).ToList();
            // ResortId starts a new row whenever the id changes, so it needs the sorted list. Ids
            // 7, 3, 7 sort to 3, 7, 7 and become 1, 2, 2 with createdId 2; unsorted they would
            // become 1, 2, 3 and split row 7.
            table.ResortId();
            manager.mTables.Add(table);
        }
        return manager;
    }

    /// <summary>This manager in the asset-table format (what <see cref="FromText"/> reads).</summary>
    public string ToText()
    {
        var tables = new JArray();
        foreach (var t in mTables)
        {
            var cells = new JArray();
            foreach (var c in t.realDatas)
            {
                // The stored text is written without decoding, so text that does not fit its
                // column's type survives a save and a load unchanged.
                var cell = new JObject { ["rowId"] = c.rowId, ["column"] = c.columnName, ["data"] = c.data };
                // The entry is left out when there is no path, which Read takes as a cell without
                // a reference.
                if (!string.IsNullOrEmpty(c.resourcePath)) cell["ref"] = c.resourcePath;
                cells.Add(cell);
            }
            tables.Add(new JObject
            {
                ["tableName"] = t.tableName,
                ["columns"] = new JArray(t.column.Select(c => new JObject { ["name"] = c.name, ["type"] = c.type.ToString() })),
                ["cells"] = cells,
            });
        }
        var root = new JObject
        {
            ["format"] = FormatName,
            ["version"] = FormatVersion,
            ["generatePath"] = GeneratePath,
            ["namespaceModel"] = NamespaceModel,
            ["tables"] = tables,
        };
        using var writer = new StringWriter(CultureInfo.InvariantCulture);
        root.WriteTo(new JsonTextWriter(writer) { Formatting = Formatting.Indented, Culture = CultureInfo.InvariantCulture });
        return writer.ToString();
    }

    /// <summary>Writes <see cref="ToText"/> to a file atomically (the editor's save).</summary>
    public void Save(string filePath) => AtomicFile.WriteAllText(filePath, ToText());

    private static AssetManager LoadResource()
    {
        var resource = Resources.Load(settingsAssetName);
        switch (resource)
        {
            // The registered object itself is returned, not a copy, so changes made through
            // Instance are changes to it.
            case AssetManager manager: return manager;
            case TextAsset text:
                try { return FromText(text.Text); }
                catch (InvalidDataException e)
                {
                    // A damaged resource is logged and replaced by an empty manager, which
                    // Instance then keeps, so the load is not tried again before a reset.
                    Log.Error("[AssetManager] The resource \"" + settingsAssetName + "\" is not read: " + e.Message);
                    return new AssetManager();
                }
            // This also covers null, when nothing exists under that name.
            default: return new AssetManager();
        }
    }
}
