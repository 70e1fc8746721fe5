using Microsoft.Data.Sqlite;

namespace Vimbledrop.Server.Data;

/// <summary>
/// A SQLite database file that is not one any more (garbage, cut short, zeroed). The game's own
/// service sets such a file aside and starts afresh; an operator's database is only reported.
/// </summary>
public static class DamagedDatabase
{
    /// <summary>Suffix of the copy a damaged database is set aside as.</summary>
    public const string BadSuffix = ".bad";

    private const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    /// <summary>True when <paramref name="e"/> says the file is damaged (rather than busy, missing or newer).</summary>
    public static bool Is(Exception e) => e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase };

    /// <summary>
    /// What is wrong with the SQLite file at <paramref name="path"/>, or null when it is sound or
    /// not there. Reads the whole file once (SQLite's quick check): for the game's small database.
    /// </summary>
    public static string? Problem(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check";
            var answer = cmd.ExecuteScalar() as string;
            return answer == "ok" ? null : answer ?? "the check gave no answer";
        }
        catch (SqliteException e) when (Is(e)) { return e.Message; }
    }

    /// <summary>Moves the file (and its write-ahead log) aside as NAME.bad, replacing an older copy.</summary>
    public static void SetAside(string path)
    {
        SqliteConnection.ClearAllPools();
        foreach (var part in new[] { "", "-wal", "-shm" })
            if (File.Exists(path + part)) File.Move(path + part, path + BadSuffix + part, overwrite: true);
    }
}
