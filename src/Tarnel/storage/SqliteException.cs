namespace Tarnel;

/// <summary>An error of the SQLite binding (a message only).</summary>
public sealed class SqliteException : Exception
{
    public SqliteException(string message) : base(message) { }
}
