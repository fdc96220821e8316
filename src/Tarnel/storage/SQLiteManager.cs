using System.Globalization;
using System.Text;

namespace Tarnel;

/// <summary>
/// The access layer for local SQLite database files: opens databases by file name and builds INSERT, SELECT,
/// UPDATE and DELETE statements from <see cref="ContentValues"/>. Values are always bound parameters and table
/// and column names are quoted identifiers; the <c>where</c> conditions are SQL written by the calling code and
/// inserted as they are, so outside input must never reach them (bind it through the value maps instead).
/// Use from one thread at a time.
/// </summary>
public sealed class SQLiteManager : BaseSingleton<SQLiteManager>
{
    /// <summary>SQLite's default limits: terms of one compound select, and bound parameters of one statement.</summary>
    private const int MaxCompoundTerms = 500;
    private const int MaxParameters = 32766;

    private readonly Dictionary<string, SqliteDatabase> _dbDic = new(StringComparer.Ordinal);

    public static SqliteDatabase LoadDB(string name) => GetDB(name);

    /// <summary>The cached database of the name, created (with the first-use copy) when unknown.</summary>
    public static SqliteDatabase GetDB(string name)
    {
        var dic = Instance._dbDic;
        if (name != null && dic.TryGetValue(name, out var db)) return db;
        db = new SqliteDatabase(name!);
        dic[db.Name] = db;
        return db;
    }

    public static void CloseDB(string name)
    {
        var db = GetDB(name);
        if (db.IsConnectionOpen) db.Close();
    }

    /// <summary>Forgets every cached database object without closing it.</summary>
    public static void Clear() => Instance._dbDic.Clear();

    public static bool IsFileExists(string name)
    {
        try { return File.Exists(FilePath(name)); }
        catch (SqliteException e)
        {
            Log.Warning("[SQL] " + e.Message);
            return false;
        }
    }

    public static bool DeleteDB(string name)
    {
        string path;
        try
        {
            path = FilePath(name);
            CloseDB(name);
        }
        catch (SqliteException e)
        {
            Log.Warning("[SQL] " + e.Message);
            return false;
        }
        if (!File.Exists(path))
        {
            Log.Warning("[SQL] Not Found File : " + path);
            return false;
        }
        bool deleted;
        try
        {
            File.Delete(path);
            deleted = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[SQL] IOException " + e.Message);
            deleted = false;
        }
        Clear();
        return deleted;
    }

    public static bool TableCheck(string dbName, string tableName)
    {
        SqliteDatabase? db = null;
        try
        {
            db = GetDB(dbName);
            var count = db.ExecuteScalar("select count(*) from sqlite_master where type = 'table' and name = @p0", [tableName]);
            return Convert.ToInt64(count, System.Globalization.CultureInfo.InvariantCulture) > 0;
        }
        catch (SqliteException e)
        {
            Log.Warning("[TableCheck Error] " + e.Message);
            db?.Close();
            return false;
        }
    }

    /// <summary>Inserts one row unless a row with the same value of <paramref name="uniqueKey"/> exists; whether a row was inserted.</summary>
    public static bool Insert(string dbName, string tableName, ContentValues? values, string? uniqueKey = null)
    {
        if (values == null || values.Values.Count == 0) return false;
        return Guard("[SQLite#Insert] ", dbName, db =>
        {
            if (!string.IsNullOrEmpty(uniqueKey) && values.Values.TryGetValue(uniqueKey, out var key))
            {
                var found = db.ExecuteQuery($"select {Quote(uniqueKey)} from {Quote(tableName)} where {Quote(uniqueKey)} = @p0", [key]);
                if (found.Rows.Count > 0) return false;
            }
            var columns = values.Values.Keys.ToList();
            var sql = $"insert into {Quote(tableName)} ({JoinQuoted(columns)}) values ({Placeholders(0, columns.Count)})";
            db.ExecuteNonQuery(sql, values.Values.Values.ToList());
            return true;
        });
    }

    /// <summary>Inserts one row giving a value for every column in table order.</summary>
    public static bool Insert(string dbName, string tableName, IReadOnlyList<object?>? values)
    {
        if (values == null || values.Count == 0) return false;
        return Guard("[SQLite#Insert] ", dbName, db =>
        {
            db.ExecuteNonQuery($"insert into {Quote(tableName)} values ({Placeholders(0, values.Count)})", values);
            return true;
        });
    }

    /// <summary>Runs a statement written by the calling code.</summary>
    public static void Insert(SqliteDatabase db, string query) => db.ExecuteNonQuery(query);

    /// <summary>
    /// Inserts every row, the first row's columns naming the columns. Every row must hold exactly those keys
    /// (a row with another key set inserts nothing and answers false). Rows go in batches within SQLite's
    /// limits, all in one transaction. An absent value is bound as NULL in a column whose name contains
    /// <paramref name="uniqueKey"/>, and as the empty text elsewhere.
    /// </summary>
    public static bool MultiInsert(string dbName, string tableName, IReadOnlyList<ContentValues>? valuesList, string? uniqueKey = null)
    {
        if (valuesList == null || valuesList.Count == 0) return false;
        var columns = valuesList[0].Values.Keys.ToList();
        if (columns.Count == 0) return false;
        for (int r = 1; r < valuesList.Count; r++)
        {
            var keys = valuesList[r].Values.Keys;
            if (keys.Count != columns.Count || !columns.All(valuesList[r].Values.ContainsKey))
            {
                Log.Warning($"[SQLite#MultiInsert] Row {r} has other columns than the first row; nothing inserted.");
                return false;
            }
        }
        int rowsPerStatement = Math.Max(1, Math.Min(MaxCompoundTerms, MaxParameters / columns.Count));
        var statements = new List<(string, IReadOnlyList<object?>)>();
        for (int start = 0; start < valuesList.Count; start += rowsPerStatement)
        {
            int end = Math.Min(valuesList.Count, start + rowsPerStatement);
            var sql = new StringBuilder($"insert into {Quote(tableName)} ({JoinQuoted(columns)}) ");
            var args = new List<object?>();
            for (int r = start; r < end; r++)
            {
                sql.Append(r == start ? "select " : " union all select ");
                for (int c = 0; c < columns.Count; c++)
                {
                    if (c > 0) sql.Append(", ");
                    sql.Append("@p").Append(args.Count);
                    if (r == start) sql.Append(" as ").Append(Quote(columns[c]));
                    var value = valuesList[r].Values[columns[c]];
                    bool keyColumn = !string.IsNullOrEmpty(uniqueKey) && columns[c].Contains(uniqueKey, StringComparison.Ordinal);
                    args.Add(value ?? (keyColumn ? null : ""));
                }
            }
            statements.Add((sql.ToString(), args));
        }
        return Guard("[SQLite#MultiInsert] ", dbName, db =>
        {
            db.ExecuteBatch(statements);
            return true;
        });
    }

    /// <summary>Sets the map's columns on the rows matching <paramref name="where"/> (caller-written SQL); whether it ran.</summary>
    public static bool Update(string dbName, string tableName, ContentValues? values, string? where) =>
        Update(dbName, tableName, values, where, null);

    /// <summary>Runs a statement written by the calling code; whether it ran.</summary>
    public static bool Update(SqliteDatabase db, string query) => Update(db, query, null);

    /// <summary>
    /// Updates, entry by entry, the row whose column "id" equals the entry's key; stops at the first failure.
    /// Not atomic: updates made before a failure stay. True only when every update succeeded (false when empty).
    /// </summary>
    public static bool UpdateTransaction(string dbName, string tableName, IReadOnlyDictionary<long, ContentValues>? valuesList)
    {
        if (valuesList == null || valuesList.Count == 0) return false;
        foreach (var (id, values) in valuesList)
            if (!Update(dbName, tableName, values, $"{Quote("id")} = @p{values?.Values.Count ?? 0}", id)) return false;
        return true;
    }

    /// <summary>Deletes the rows matching <paramref name="where"/> (caller-written SQL), or every row, when the table exists.</summary>
    public static bool Delete(string dbName, string tableName, string? where = null)
    {
        if (!TableCheck(dbName, tableName)) return false;
        var sql = string.IsNullOrEmpty(where) ? $"delete from {Quote(tableName)}" : $"delete from {Quote(tableName)} where {where}";
        return Guard("[SQLite#Delete] ", dbName, db =>
        {
            db.ExecuteNonQuery(sql);
            return true;
        });
    }

    /// <summary>The columns ("*" for all) of the rows matching <paramref name="where"/> (caller-written SQL), or null on error.</summary>
    public static DataTable? Select(string dbName, string tableName, IReadOnlyList<string> column, string? where = null)
    {
        var columns = string.Join(", ", column.Select(c => c == "*" ? c : Quote(c)));
        var sql = string.IsNullOrEmpty(where)
            ? string.Format(CultureInfo.InvariantCulture, "select {0} from {1}", columns, Quote(tableName))
            : string.Format(CultureInfo.InvariantCulture, "select {0} from {1} where {2}", columns, Quote(tableName), where);
        DataTable? result = null;
        Guard("[SQLite#Select] ", dbName, db =>
        {
            result = db.ExecuteQuery(sql);
            return true;
        });
        return result;
    }

    public static List<ContentValues> SelectTableAll(string dbName, string tableName) => SelectTable(dbName, tableName, null);

    /// <summary>The rows matching <paramref name="where"/> (every row when empty), each row's own map.</summary>
    public static List<ContentValues> SelectTable(string dbName, string tableName, string? where)
    {
        var table = Select(dbName, tableName, ["*"], where);
        return table == null ? new List<ContentValues>() : table.Rows.Select(r => new ContentValues(r, false)).ToList();
    }

    public static List<T?> SelectTableAll<T>(string dbName, string tableName) => SelectTable<T>(dbName, tableName, null);

    public static List<T?> SelectTable<T>(string dbName, string tableName, string? where) =>
        SelectTable(dbName, tableName, where).Select(v => v.ToObject<T>()).ToList();

    private static bool Update(string dbName, string tableName, ContentValues? values, string? where, object? whereValue)
    {
        if (values == null || values.Values.Count == 0) return false;
        var set = string.Join(", ", values.Values.Keys.Select((k, i) => $"{Quote(k)} = @p{i}"));
        var sql = $"update {Quote(tableName)} set {set}";
        var args = values.Values.Values.ToList();
        if (!string.IsNullOrEmpty(where)) sql += " where " + where;
        if (whereValue != null) args.Add(whereValue); // bound after the map's values, as the condition's last parameter
        SqliteDatabase db;
        try { db = GetDB(dbName); }
        catch (SqliteException e)
        {
            Log.Warning(e.Message);
            return false;
        }
        return Update(db, sql, args);
    }

    private static bool Update(SqliteDatabase db, string query, IReadOnlyList<object?>? args)
    {
        try
        {
            db.ExecuteNonQuery(query, args);
            return true;
        }
        catch (SqliteException e)
        {
            db.Close();
            Log.Warning(e.Message);
            return false;
        }
    }

    /// <summary>Runs <paramref name="work"/> on the database; a binding error closes it, is logged with the prefix and answers false.</summary>
    private static bool Guard(string prefix, string dbName, Func<SqliteDatabase, bool> work)
    {
        SqliteDatabase? db = null;
        try
        {
            db = GetDB(dbName);
            return work(db);
        }
        catch (SqliteException e)
        {
            db?.Close();
            Log.Warning(prefix + e.Message);
            return false;
        }
    }

    private static string FilePath(string name) => Path.Combine(Engine.Platform.Application.PersistentDataPath, SqliteDatabase.CheckName(name));

    /// <summary>An SQL identifier in double quotes, inner quotes doubled.</summary>
    internal static string Quote(string identifier) => "\"" + identifier.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    private static string JoinQuoted(IEnumerable<string> names) => string.Join(", ", names.Select(Quote));

    private static string Placeholders(int first, int count) => string.Join(", ", Enumerable.Range(first, count).Select(i => "@p" + i));
}
