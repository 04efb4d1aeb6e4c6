/*
 * Turns a record class into SQL and back by reflection. DataService gets a type's map from For,
 * which builds it once and shares it between connections. MakeTable takes the table name and
 * column declarations from the map, Insert runs InsertSql after Bind has filled its parameters,
 * and Query hands its open reader to ReadAll. InsertSql and Bind number the non-key columns
 * separately, so both must walk them in the same order.
 */
using System.Globalization;
using System.Reflection;
using Microsoft.Data.Sqlite;

namespace WordParty.Storage;

/// <summary>
/// How the rows of one record type are read and written: its columns in declaration order,
/// the declaration each gets in the make-table step, and the insert statement.
/// </summary>
internal sealed class RecordMap
{
    internal const string StampFormat = "yyyy-MM-dd HH:mm:ss";

    // Stamps written by other tools or older builds may carry fractions or a 'T'.
    private static readonly string[] StampFormats =
    [
        StampFormat, "yyyy-MM-dd HH:mm:ss.FFFFFFF", "yyyy-MM-ddTHH:mm:ss", "yyyy-MM-ddTHH:mm:ss.FFFFFFF",
        "yyyy-MM-dd HH:mm", "yyyy-MM-dd",
    ];

    internal enum Kind { Integer, Text, Stamp }

    internal sealed record Column(string Name, PropertyInfo Property, Kind Kind, bool IsKey)
    {
        public string Declaration => IsKey
            ? Name + " INTEGER PRIMARY KEY AUTOINCREMENT NOT NULL"
            : Name + Kind switch { Kind.Integer => " integer", Kind.Stamp => " datetime", _ => " varchar" };
    }

    private static readonly Dictionary<Type, RecordMap> Maps = new();

    public string Table { get; }
    public IReadOnlyList<Column> Columns { get; }
    public Column? Key { get; }
    public string InsertSql { get; }
    private readonly Dictionary<string, Column> _byName;

    private RecordMap(Type type)
    {
        Table = type.Name;
        var columns = new List<Column>();
        // GetProperties promises no order. Sorting by metadata token gives declaration order,
        // which the created table's columns and the $p numbers follow.
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).OrderBy(p => p.MetadataToken))
        {
            if (!p.CanRead || !p.CanWrite) continue;
            var kind = p.PropertyType == typeof(int) ? Kind.Integer
                : p.PropertyType == typeof(DateTime) ? Kind.Stamp
                : p.PropertyType == typeof(string) ? Kind.Text
                : throw new NotSupportedException($"{type.Name}.{p.Name}: records hold only int, text and DateTime fields.");
            columns.Add(new Column(p.Name, p, kind, p.IsDefined(typeof(PrimaryKeyAttribute))));
        }
        Columns = columns;
        Key = columns.FirstOrDefault(c => c.IsKey);
        _byName = columns.ToDictionary(c => c.Name, StringComparer.Ordinal);

        var written = columns.Where(c => !c.IsKey).ToList();
        // For Teams this gives INSERT INTO Teams (ForPlace,TeamName,updated_at) VALUES
        // ($p0,$p1,$p2); the key is left out so that the database assigns it.
        InsertSql = $"INSERT INTO {Table} ({string.Join(",", written.Select(c => c.Name))}) VALUES ({string.Join(",", written.Select((_, i) => "$p" + i))})";
    }

    public static RecordMap For<T>() => For(typeof(T));

    public static RecordMap For(Type type)
    {
        // Seeding uses a DataService on a worker thread, so lookup and build share one lock. A
        // type the constructor refuses is not stored and throws again on the next call.
        lock (Maps)
        {
            if (!Maps.TryGetValue(type, out var map)) Maps[type] = map = new RecordMap(type);
            return map;
        }
    }

    public IEnumerable<Column> Written => Columns.Where(c => !c.IsKey);

    public void Bind(SqliteCommand command, object record)
    {
        var i = 0;
        foreach (var c in Written)
        {
            var value = c.Property.GetValue(record);
            // Stamps go in as text in StampFormat, which drops fractions of a second; a null text
            // is stored as NULL.
            object bound = c.Kind switch
            {
                Kind.Stamp => FormatStamp((DateTime)value!),
                _ => value ?? DBNull.Value,
            };
            command.Parameters.AddWithValue("$p" + i++, bound);
        }
    }

    public static string FormatStamp(DateTime t) => t.ToString(StampFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads every row of the reader into a new record; columns are matched by exact name.</summary>
    public List<T> ReadAll<T>(SqliteDataReader reader) where T : new()
    {
        // Ordinals are resolved once per result, not per row. A result column without a matching
        // property is skipped, and a property without a column keeps its initial value.
        var bound = new List<(int Ordinal, Column Column)>();
        for (var i = 0; i < reader.FieldCount; i++)
            if (_byName.TryGetValue(reader.GetName(i), out var c)) bound.Add((i, c));

        var rows = new List<T>();
        while (reader.Read())
        {
            var record = new T();
            foreach (var (i, c) in bound)
            {
                // NULL leaves the property as the constructor set it, since the typed getters
                // below cannot return null.
                if (reader.IsDBNull(i)) continue;
                switch (c.Kind)
                {
                    case Kind.Integer:
                        c.Property.SetValue(record, reader.GetInt32(i));
                        break;
                    case Kind.Text:
                        c.Property.SetValue(record, reader.GetString(i));
                        break;
                    case Kind.Stamp:
                        // A stamp in none of the accepted formats is passed over, so one
                        // unreadable date keeps its initial value and does not fail the whole
                        // query.
                        if (TryParseStamp(reader.GetString(i), out var stamp)) c.Property.SetValue(record, stamp);
                        break;
                }
            }
            rows.Add(record);
        }
        return rows;
    }

    public static bool TryParseStamp(string text, out DateTime stamp)
        => DateTime.TryParseExact(text, StampFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out stamp);
}
