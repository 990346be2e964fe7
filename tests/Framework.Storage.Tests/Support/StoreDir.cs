using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Framework.Storage.Tests.Support;

/// <summary>The engine's key-value store opened on a fresh temp folder, reopened on demand, and read
/// back raw from its file with plain SQLite (so what is asserted is what is on disk).</summary>
public sealed class StoreDir : IDisposable
{
    private readonly TestSupport.TempFolder folder = new("tovstore");

    public StoreDir() => KeyValueStore.Open(Path);

    public string Path => folder.Path;

    public string File => System.IO.Path.Combine(Path, KeyValueStore.FileName);

    /// <summary>Closes the store and opens it again from the file.</summary>
    public void Reopen()
    {
        KeyValueStore.Close();
        KeyValueStore.Open(Path);
    }

    /// <summary>Every entry in the file: integers as int, floats as float, strings as string.</summary>
    public Dictionary<string, object> Entries() => ReadEntries(File);

    public static Dictionary<string, object> ReadEntries(string file)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM entries";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            result[r.GetString(0)] = r.GetInt32(1) switch
            {
                1 => (object)r.GetInt32(2),
                2 => BitConverter.Int32BitsToSingle((int)r.GetInt64(2)),
                _ => Convert.ToString(r.GetValue(2), CultureInfo.InvariantCulture)!,
            };
        }
        return result;
    }

    public void Dispose()
    {
        KeyValueStore.Close();
        folder.Dispose();
    }
}
