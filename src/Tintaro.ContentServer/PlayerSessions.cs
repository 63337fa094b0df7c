using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Tintaro.ContentServer;

/// <summary>
/// The login side of the player data: the identity provider's accounts and signing key, the session secrets
/// a bind hands out, and the request tokens already taken (a token is taken once). Every signed player request
/// runs in one transaction: the token is marked as taken, the session is checked and the change is written,
/// all or nothing.
/// </summary>
public sealed partial class PlayerStore
{
    /// <summary>What became of a signed request.</summary>
    public enum Outcome
    {
        Done,
        /// <summary>The same token was taken before.</summary>
        Replayed,
        /// <summary>No session secret of this account came with it.</summary>
        NoSession,
    }

    private static void CreateLoginTables(SqliteConnection connection) => Execute(connection, """
        CREATE TABLE IF NOT EXISTS provider_key (
            id  INTEGER PRIMARY KEY CHECK (id = 1),
            key BLOB NOT NULL
        );
        CREATE TABLE IF NOT EXISTS provider_accounts (
            name_key   TEXT PRIMARY KEY,
            account_id TEXT NOT NULL UNIQUE,
            name       TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS sessions (
            secret_hash  TEXT PRIMARY KEY,
            account_id   TEXT NOT NULL,
            account_type TEXT NOT NULL,
            created_at   INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS used_tokens (
            token   TEXT PRIMARY KEY,
            seen_at INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS used_tokens_seen ON used_tokens (seen_at);
        """);

    /// <summary>The identity provider's signing key: made once at random, then kept in the database.</summary>
    public byte[] ProviderKey()
    {
        using var connection = Open();
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT OR IGNORE INTO provider_key (id, key) VALUES (1, $key);";
        insert.Parameters.AddWithValue("$key", RandomNumberGenerator.GetBytes(32));
        insert.ExecuteNonQuery();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key FROM provider_key WHERE id = 1;";
        return (byte[])select.ExecuteScalar()!;
    }

    /// <summary>
    /// The provider account of a name (names compared without case and outer spaces); a name never seen gets
    /// a new account with a random id of 15 digits.
    /// </summary>
    public (string AccountId, string Name) ProviderAccount(string name)
    {
        var shown = name.Trim();
        var key = shown.ToUpperInvariant();
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        using (var select = connection.CreateCommand())
        {
            select.Transaction = transaction;
            select.CommandText = "SELECT account_id, name FROM provider_accounts WHERE name_key = $key;";
            select.Parameters.AddWithValue("$key", key);
            using var reader = select.ExecuteReader();
            if (reader.Read()) return (reader.GetString(0), reader.GetString(1));
        }
        while (true)
        {
            var id = (RandomNumberGenerator.GetInt32(1, 10) * 100_000_000_000_000L
                      + RandomNumberGenerator.GetInt32(0, 100_000_000) * 1_000_000L
                      + RandomNumberGenerator.GetInt32(0, 1_000_000)).ToString(CultureInfo.InvariantCulture);
            using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = """
                INSERT OR IGNORE INTO provider_accounts (name_key, account_id, name, created_at) VALUES ($key, $id, $name, $now);
                """;
            insert.Parameters.AddWithValue("$key", key);
            insert.Parameters.AddWithValue("$id", id);
            insert.Parameters.AddWithValue("$name", shown);
            insert.Parameters.AddWithValue("$now", Now());
            if (insert.ExecuteNonQuery() == 1)
            {
                transaction.Commit();
                return (id, shown);
            }
        }
    }

    /// <summary>The provider account's name, or null for an id the provider never gave out.</summary>
    public string? ProviderName(string accountId)
    {
        using var connection = Open();
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT name FROM provider_accounts WHERE account_id = $id;";
        select.Parameters.AddWithValue("$id", accountId);
        return select.ExecuteScalar() as string;
    }

    /// <summary>
    /// Runs a signed request in one transaction: takes its token (a token taken before ends it as
    /// <see cref="Outcome.Replayed"/>), checks the session secret when one is required (null: the caller
    /// checked the provider's token instead), then lets <paramref name="work"/> read and write.
    /// Tokens older than <paramref name="keepSeconds"/> are forgotten, since their timestamps are refused anyway.
    /// </summary>
    public Outcome RunSigned(string requestToken, string? session, string accountId, string accountType, long keepSeconds,
        Action<SqliteConnection, SqliteTransaction> work)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        var now = Now();
        Run(connection, transaction, "DELETE FROM used_tokens WHERE seen_at < $oldest;", ("$oldest", now - keepSeconds));
        if (Run(connection, transaction, "INSERT OR IGNORE INTO used_tokens (token, seen_at) VALUES ($token, $now);",
                ("$token", requestToken), ("$now", now)) != 1)
            return Outcome.Replayed;
        if (session is not null && !SessionOf(connection, transaction, session, accountId, accountType)) return Outcome.NoSession;
        work(connection, transaction);
        transaction.Commit();
        return Outcome.Done;
    }

    /// <summary>Makes a new session secret for the account inside the running transaction and gives it.</summary>
    public string CreateSession(SqliteConnection connection, SqliteTransaction transaction, string accountId, string accountType)
    {
        var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        Run(connection, transaction, """
            INSERT INTO sessions (secret_hash, account_id, account_type, created_at) VALUES ($hash, $id, $type, $now);
            """, ("$hash", Hash(secret)), ("$id", accountId), ("$type", accountType), ("$now", Now()));
        return secret;
    }

    private static bool SessionOf(SqliteConnection connection, SqliteTransaction transaction, string session, string accountId, string accountType)
    {
        if (session.Length != 64) return false;
        using var select = connection.CreateCommand();
        select.Transaction = transaction;
        select.CommandText = "SELECT account_id, account_type FROM sessions WHERE secret_hash = $hash;";
        select.Parameters.AddWithValue("$hash", Hash(session));
        using var reader = select.ExecuteReader();
        return reader.Read() && reader.GetString(0) == accountId && reader.GetString(1) == accountType;
    }

    private static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    private static int Run(SqliteConnection connection, SqliteTransaction transaction, string sql, params (string name, object value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command.ExecuteNonQuery();
    }
}
