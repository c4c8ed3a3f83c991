/*
 * Runs SQL text on one connection through cached commands. Execute and Scalar both go through
 * Bind, which finds or builds the command for a text, sets the transaction and fills its
 * parameters afresh. The command handed out is the cached one itself and nothing here locks, so
 * calls must not overlap.
 */
using System.Collections.Concurrent;
using System.Data.Common;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Briarhall.Server.Storage;

/// <summary>
/// Prepared statements of one connection, kept by their text: preparing a statement costs more than
/// running it. Parameters are the statement's "@name"s, bound from the same-named (any case) property
/// of the object given, as the query mapper binds them.
/// </summary>
internal sealed partial class PreparedStatements(Func<DbConnection> connection) : IPreparedStatements, IDisposable
{
    /// <summary>
    /// Shared by all instances; a property that is not found is kept as null, so reflection is not
    /// repeated for it.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name), PropertyInfo?> Properties = new();
    private readonly Dictionary<string, (DbCommand Command, string[] Names)> statements = new(StringComparer.Ordinal);

    public int Execute(string sql, object? param, DbTransaction transaction) => Bind(sql, param, transaction).ExecuteNonQuery();

    public object? Scalar(string sql, object? param, DbTransaction transaction) => Bind(sql, param, transaction).ExecuteScalar();

    public static bool IsScalar<T>() => (Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T)) is var t && (t == typeof(long) || t == typeof(int) || t == typeof(string));

    /// <summary>
    /// Convert.ChangeType cannot target a nullable type, so long? goes by way of long. Null or
    /// DBNull gives default: 0 for int, null for long?.
    /// </summary>
    public static T? As<T>(object? value) => value is null or DBNull ? default : (T)Convert.ChangeType(value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture);

    private DbCommand Bind(string sql, object? param, DbTransaction transaction)
    {
        var c = connection();
        // A command belongs to the connection that made it, so when the factory gives another
        // connection the old command is disposed and rebuilt.
        if (!statements.TryGetValue(sql, out var statement) || !ReferenceEquals(statement.Command.Connection, c))
        {
            statement.Command?.Dispose();
            var command = c.CreateCommand();
            command.CommandText = sql;
            // Names that differ only in case become one entry. The parameters are added in this
            // array's order, and the binding loop below pairs them by index.
            var names = ParameterName().Matches(sql).Select(m => m.Groups[1].Value).Distinct(StringComparer.OrdinalIgnoreCase).ToArray();
            foreach (var name in names)
            {
                var p = command.CreateParameter();
                p.ParameterName = "@" + name;
                command.Parameters.Add(p);
            }

            statement = (command, names);
            statements[sql] = statement;
        }

        statement.Command.Transaction = transaction;
        var type = param?.GetType();
        for (var i = 0; i < statement.Names.Length; i++)
        {
            var property = type is null ? null : Properties.GetOrAdd((type, statement.Names[i]), k =>
                k.Type.GetProperty(k.Name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase));
            // The command still holds the last call's values, so an absent or null property must
            // overwrite with DBNull.
            statement.Command.Parameters[i].Value = property is null ? DBNull.Value : property.GetValue(param) ?? DBNull.Value;
        }

        return statement.Command;
    }

    public void Dispose()
    {
        foreach (var (command, _) in statements.Values)
        {
            command.Dispose();
        }

        statements.Clear();
    }

    [GeneratedRegex(@"@(\w+)")]
    private static partial Regex ParameterName();
}
