/*
 * Keeps player rows and posted statistics in a SQLite database whose tables are created during
 * construction, so the other calls can rely on them. Bind, Upload and Find come in pairs: the
 * short form opens a connection and passes it on with no transaction, while the long form works on
 * the caller's connection. The long forms can therefore run in the work callback of RunSigned and
 * commit or roll back together with the token and session checks. The instance holds just the
 * connection string and the clock, both fixed after construction. Dispose belongs after the last
 * call.
 */
using Microsoft.Data.Sqlite;

namespace Tintaro.ContentServer;

/// <summary>
/// The player data in one SQLite file: the bound accounts with their no-ads flags, display name and the
/// server copy of their picture information, and the statistics the game posts. Every statement is
/// parameterised; each call opens its own pooled connection, so calls may run side by side.
/// </summary>
public sealed partial class PlayerStore : IDisposable
{
    /// <summary>
    /// Connection pools are keyed by this text, so Open and Dispose must use the same string for
    /// Dispose to reach the connections that Open used.
    /// </summary>
    private readonly string _connectionString;
    private readonly TimeProvider _clock;

    public PlayerStore(string databasePath, TimeProvider clock)
    {
        _clock = clock;
        // SQLite creates a missing file but not a missing folder. GetFullPath comes first because
        // a bare name such as "players.db" has an empty folder part, whereas its full path yields
        // the working folder.
        var folder = Path.GetDirectoryName(Path.GetFullPath(databasePath));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
        using var connection = Open();
        // With write-ahead logging, readers carry on while one connection writes. The mode is
        // stored in the database file, so setting it here also covers connections opened later.
        // SQLite can't switch to this mode inside a transaction, so the statement runs on its own.
        Execute(connection, "PRAGMA journal_mode=WAL;");
        // Runs at each construction and leaves existing tables as they are, so a column added here
        // doesn't appear in an older database without a separate ALTER TABLE. The defaults and the
        // nullable bound_at let Upload insert a row for an account that has not been bound.
        Execute(connection, """
            CREATE TABLE IF NOT EXISTS players (
                account_id   TEXT NOT NULL,
                account_type TEXT NOT NULL,
                os           TEXT NOT NULL DEFAULT '',
                i_noad       TEXT NOT NULL DEFAULT '0',
                a_noad       TEXT NOT NULL DEFAULT '0',
                nickname     TEXT NOT NULL DEFAULT '',
                avatar       TEXT NOT NULL DEFAULT '0',
                pic_info     TEXT NOT NULL DEFAULT '',
                total        INTEGER NOT NULL DEFAULT 0,
                bound_at     INTEGER,
                updated_at   INTEGER NOT NULL,
                PRIMARY KEY (account_id, account_type)
            );
            CREATE TABLE IF NOT EXISTS stats (
                id           INTEGER PRIMARY KEY AUTOINCREMENT,
                received_at  INTEGER NOT NULL,
                resource_id  INTEGER NOT NULL,
                type         INTEGER NOT NULL,
                category     INTEGER NOT NULL,
                album        INTEGER NOT NULL,
                country      TEXT NOT NULL,
                user_id      TEXT NOT NULL,
                package      TEXT NOT NULL
            );
            """);
        CreateLoginTables(connection);
    }

    /// <summary>A bound account as stored.</summary>
    public sealed record Player(string AccountId, string AccountType, string Os, string INoad, string ANoad, string Nickname,
        string Avatar, string PicInfo, long Total);

    /// <summary>One statistics entry as posted.</summary>
    public sealed record Stat(int ResourceId, int Type, int Category, int Album, string Country, string UserId, string Package);

    /// <summary>Binds (or re-binds) an account; its picture information is kept.</summary>
    public void Bind(string accountId, string accountType, string os, string iNoad, string aNoad, string nickname, string avatar)
    {
        using var connection = Open();
        // Without a transaction, the single statement commits by itself.
        Bind(connection, null, accountId, accountType, os, iNoad, aNoad, nickname, avatar);
    }

    /// <summary><see cref="Bind(string, string, string, string, string, string, string)"/> on an open connection, inside its transaction.</summary>
    public void Bind(SqliteConnection connection, SqliteTransaction? transaction, string accountId, string accountType, string os,
        string iNoad, string aNoad, string nickname, string avatar)
    {
        using var command = connection.CreateCommand();
        // Must be the transaction currently open on this connection, if there is one: the library
        // refuses to execute a command that doesn't carry it.
        command.Transaction = transaction;
        // One statement covers both cases: a new pair of id and type is inserted, and a known pair
        // is overwritten from the excluded row, which holds the values just offered. Because
        // pic_info and total are named in neither list, a new row takes their defaults and an
        // existing row keeps what Upload stored.
        command.CommandText = """
            INSERT INTO players (account_id, account_type, os, i_noad, a_noad, nickname, avatar, bound_at, updated_at)
            VALUES ($id, $type, $os, $inoad, $anoad, $nickname, $avatar, $now, $now)
            ON CONFLICT (account_id, account_type) DO UPDATE SET
                os = excluded.os, i_noad = excluded.i_noad, a_noad = excluded.a_noad,
                nickname = excluded.nickname, avatar = excluded.avatar,
                bound_at = excluded.bound_at, updated_at = excluded.updated_at;
            """;
        command.Parameters.AddWithValue("$id", accountId);
        command.Parameters.AddWithValue("$type", accountType);
        command.Parameters.AddWithValue("$os", os);
        command.Parameters.AddWithValue("$inoad", iNoad);
        command.Parameters.AddWithValue("$anoad", aNoad);
        command.Parameters.AddWithValue("$nickname", nickname);
        command.Parameters.AddWithValue("$avatar", avatar);
        command.Parameters.AddWithValue("$now", Now());
        command.ExecuteNonQuery();
    }

    /// <summary>Stores the merged picture information of an account (an account not bound yet is created).</summary>
    public void Upload(string accountId, string accountType, string picInfo, long total)
    {
        using var connection = Open();
        Upload(connection, null, accountId, accountType, picInfo, total);
    }

    /// <summary><see cref="Upload(string, string, string, long)"/> on an open connection, inside its transaction.</summary>
    public void Upload(SqliteConnection connection, SqliteTransaction? transaction, string accountId, string accountType, string picInfo, long total)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        // Replaces pic_info and total outright, so merging is up to the caller, who should call
        // Find and Upload in the same transaction to keep the two steps together. For an unknown
        // account with total 12, the new row has an empty nickname, avatar '0' and a null
        // bound_at; a later Bind fills those in and leaves 12 in place.
        command.CommandText = """
            INSERT INTO players (account_id, account_type, pic_info, total, updated_at)
            VALUES ($id, $type, $pic, $total, $now)
            ON CONFLICT (account_id, account_type) DO UPDATE SET
                pic_info = excluded.pic_info, total = excluded.total, updated_at = excluded.updated_at;
            """;
        command.Parameters.AddWithValue("$id", accountId);
        command.Parameters.AddWithValue("$type", accountType);
        command.Parameters.AddWithValue("$pic", picInfo);
        command.Parameters.AddWithValue("$total", total);
        command.Parameters.AddWithValue("$now", Now());
        command.ExecuteNonQuery();
    }

    /// <summary>The stored account, or null.</summary>
    public Player? Find(string accountId, string accountType)
    {
        using var connection = Open();
        return Find(connection, null, accountId, accountType);
    }

    /// <summary><see cref="Find(string, string)"/> on an open connection, inside its transaction.</summary>
    public static Player? Find(SqliteConnection connection, SqliteTransaction? transaction, string accountId, string accountType)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = """
            SELECT account_id, account_type, os, i_noad, a_noad, nickname, avatar, pic_info, total
            FROM players WHERE account_id = $id AND account_type = $type;
            """;
        command.Parameters.AddWithValue("$id", accountId);
        command.Parameters.AddWithValue("$type", accountType);
        using var reader = command.ExecuteReader();
        // The primary key covers both filter columns, so there is at most one row to read.
        if (!reader.Read()) return null;
        // Columns are read by position, so the SELECT list and these indexes must change together.
        // The selected columns are declared NOT NULL, so no null checks are needed.
        return new Player(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4),
            reader.GetString(5), reader.GetString(6), reader.GetString(7), reader.GetInt64(8));
    }

    /// <summary>
    /// Counts rows, including accounts known only through Upload. SQLite returns the count as a
    /// 64-bit number, and the conversion throws rather than wraps above the int range.
    /// </summary>
    public int PlayerCount()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM players;";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Keeps the posted statistics entries, all or none.</summary>
    public void AddStats(IReadOnlyList<Stat> stats)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = """
            INSERT INTO stats (received_at, resource_id, type, category, album, country, user_id, package)
            VALUES ($now, $resource, $type, $category, $album, $country, $user, $package);
            """;
        // The parameters are created once and only their values change in the loop, so the same
        // command serves all entries.
        var now = command.Parameters.Add("$now", SqliteType.Integer);
        var resource = command.Parameters.Add("$resource", SqliteType.Integer);
        var type = command.Parameters.Add("$type", SqliteType.Integer);
        var category = command.Parameters.Add("$category", SqliteType.Integer);
        var album = command.Parameters.Add("$album", SqliteType.Integer);
        var country = command.Parameters.Add("$country", SqliteType.Text);
        var user = command.Parameters.Add("$user", SqliteType.Text);
        var package = command.Parameters.Add("$package", SqliteType.Text);
        foreach (var s in stats)
        {
            // Read anew for each entry, so one batch can carry more than one received_at value.
            now.Value = Now();
            resource.Value = s.ResourceId;
            type.Value = s.Type;
            category.Value = s.Category;
            album.Value = s.Album;
            country.Value = s.Country;
            user.Value = s.UserId;
            package.Value = s.Package;
            command.ExecuteNonQuery();
        }
        // Reached only when all inserts succeeded. If one throws, for instance on a null text,
        // disposing the transaction rolls back the entries before it. An empty list commits
        // nothing.
        transaction.Commit();
    }

    /// <summary>The stored statistics entries in arrival order.</summary>
    public List<Stat> Stats()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        // Sorted by the growing id because received_at has whole seconds only, and entries from
        // the same second would tie.
        command.CommandText = "SELECT resource_id, type, category, album, country, user_id, package FROM stats ORDER BY id;";
        using var reader = command.ExecuteReader();
        var result = new List<Stat>();
        while (reader.Read())
            result.Add(new Stat(reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetString(4),
                reader.GetString(5), reader.GetString(6)));
        return result;
    }

    /// <summary>Closes the pooled connections, so the file can be moved or deleted.</summary>
    public void Dispose()
    {
        // This connection is never opened; it only identifies the pool to clear.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    /// <summary>
    /// Whole seconds since 1970 in UTC, with fractions dropped. RunSigned subtracts its keepSeconds
    /// from this value, so the unit must stay seconds.
    /// </summary>
    private long Now() => _clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// The caller owns the open connection and must dispose it, which hands it back to the pool.
    /// </summary>
    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Accepts a script of several statements and runs them in order, as the table scripts need. It
    /// binds no parameters, so it suits fixed SQL text only.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
