using Engine;
using Microsoft.Data.Sqlite;
using NativeSqliteException = Microsoft.Data.Sqlite.SqliteException;

namespace Tarnel;

/// <summary>
/// One database file in the persistent data folder, over SQLite 3. The first use of a name copies the file of
/// that name from the read-only data folder when there is none yet. Each query opens the connection, runs with
/// its values bound as parameters <c>@p0</c>, <c>@p1</c>, ... and closes the connection again.
/// </summary>
public sealed class SqliteDatabase
{
    private const int SqliteCantOpen = 14;
    private const int SqliteNotADatabase = 26;

    private SqliteConnection? _connection;

    /// <summary>Opens (by the rules of <see cref="CheckName"/>) the database file <paramref name="name"/>, copying it on first use.</summary>
    public SqliteDatabase(string name)
    {
        Name = CheckName(name);
        DatabasePath = Path.Combine(Application.PersistentDataPath, Name);
        CopyOnFirstUse();
    }

    public string Name { get; }

    public string DatabasePath { get; }

    public bool IsConnectionOpen => _connection != null;

    /// <summary>The name when it is a plain file name; rooted names, folder separators, "." and ".." are refused.</summary>
    public static string CheckName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or ".." || Path.IsPathRooted(name)
            || name.IndexOfAny(['/', '\\', '\0']) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new SqliteException("Invalid database name '" + name + "': a plain file name inside the data folder is required.");
        return name;
    }

    public void Open()
    {
        if (_connection != null) throw new SqliteException("There is already an open connection");
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try { connection.Open(); }
        catch (NativeSqliteException)
        {
            connection.Dispose();
            throw new SqliteException("Could not open database file: " + DatabasePath);
        }
        _connection = connection;
    }

    public void Close()
    {
        var c = _connection;
        _connection = null;
        c?.Dispose();
    }

    /// <summary>Runs a statement; the number of rows it changed.</summary>
    public int ExecuteNonQuery(string query, IReadOnlyList<object?>? args = null) => Run(c => Command(c, query, args).ExecuteNonQuery());

    /// <summary>The first column of the first row, or null.</summary>
    public object? ExecuteScalar(string query, IReadOnlyList<object?>? args = null) =>
        Run(c => FromDb(Command(c, query, args).ExecuteScalar()));

    public DataTable ExecuteQuery(string query, IReadOnlyList<object?>? args = null) => Run(c =>
    {
        using var reader = Command(c, query, args).ExecuteReader();
        var table = new DataTable();
        for (int i = 0; i < reader.FieldCount; i++) table.Columns.Add(reader.GetName(i));
        while (reader.Read())
        {
            var row = new DataRow();
            for (int i = 0; i < reader.FieldCount; i++) row[table.Columns[i]] = FromDb(reader.GetValue(i));
            table.Rows.Add(row);
        }
        return table;
    });

    /// <summary>Runs the statements in one transaction: all of them take effect or none.</summary>
    public int ExecuteBatch(IReadOnlyList<(string Query, IReadOnlyList<object?> Args)> statements) => Run(c =>
    {
        using var transaction = c.BeginTransaction();
        int changed = 0;
        foreach (var (query, args) in statements)
        {
            var command = Command(c, query, args);
            command.Transaction = transaction;
            changed += command.ExecuteNonQuery();
        }
        transaction.Commit();
        return changed;
    });

    private T Run<T>(Func<SqliteConnection, T> work)
    {
        bool opened = _connection == null;
        try
        {
            if (opened) Open();
            var connection = _connection ?? throw new SqliteException("SQLite database is not open.");
            return work(connection);
        }
        catch (NativeSqliteException e)
        {
            if (e.SqliteErrorCode is SqliteCantOpen or SqliteNotADatabase) Log.Error("ERROR: Can't execute the query, verify DB origin file");
            throw new SqliteException(e.Message);
        }
        catch (InvalidOperationException e)
        {
            throw new SqliteException(e.Message);
        }
        finally
        {
            if (opened) Close();
        }
    }

    private static SqliteCommand Command(SqliteConnection connection, string query, IReadOnlyList<object?>? args)
    {
        var command = connection.CreateCommand();
        command.CommandText = query;
        if (args != null)
            for (int i = 0; i < args.Count; i++) command.Parameters.AddWithValue("@p" + i, ToDb(args[i]));
        return command;
    }

    private static object ToDb(object? value) => value switch
    {
        null => DBNull.Value,
        bool b => b ? 1L : 0L,
        float f => (double)f,
        Enum e => Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture),
        _ => value,
    };

    private static object? FromDb(object? value) => value is DBNull ? null : value;

    /// <summary>Copies the shipped file through a temporary file and a rename, so a failed copy leaves no partial database.</summary>
    private void CopyOnFirstUse()
    {
        if (File.Exists(DatabasePath)) return;
        var source = Path.Combine(Application.StreamingAssetsPath, Name);
        if (!File.Exists(source))
        {
            Log.Error("ERROR: the file DB named " + Name + " doesn't exist in the StreamingAssets Folder, please copy it there.");
            return;
        }
        var tmp = Path.Combine(Path.GetDirectoryName(DatabasePath)!, $".{Name}.{Guid.NewGuid():N}.tmp");
        try
        {
            File.Copy(source, tmp);
            File.Move(tmp, DatabasePath, overwrite: false);
        }
        catch (IOException) when (File.Exists(DatabasePath))
        {
            // another copy won the race; its file is complete
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[SQL] Copying the database '" + Name + "' failed: " + e.Message);
        }
        finally
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
        }
    }
}
