/*
 * Holds rows as dictionaries keyed by column name and moves them between memory and a separated
 * text file. Read builds a table through Add, and Write puts the fields back in the order of
 * Columns. Fields are neither quoted nor escaped, so a value must not contain the separator or a
 * line break.
 */
namespace Starfall.Levels;

/// <summary>A plain table on disk: a header line, then one row a line, fields split by one separator.</summary>
public sealed class Table
{
    public readonly List<string> Columns;
    public readonly List<Dictionary<string, string>> Rows = new();

    public Table(IEnumerable<string> columns) { Columns = columns.ToList(); }

    /// <summary>
    /// The row is already in Rows when it is returned, so the caller fills it in place.
    /// </summary>
    public Dictionary<string, string> Add()
    {
        var row = new Dictionary<string, string>(StringComparer.Ordinal);
        Rows.Add(row);
        return row;
    }

    public static Table Read(string path, char sep)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"{path} does not exist (run the step that makes it first)");
        var lines = File.ReadAllLines(path).Where(l => l.Length > 0).ToList();
        if (lines.Count == 0) throw new InvalidDataException($"{path} is empty");
        var t = new Table(lines[0].Split(sep));
        for (int i = 1; i < lines.Count; i++)
        {
            var f = lines[i].Split(sep);
            if (f.Length != t.Columns.Count) throw new InvalidDataException($"{path} line {i + 1} has {f.Length} fields, the header {t.Columns.Count}");
            var row = t.Add();
            for (int c = 0; c < f.Length; c++) row[t.Columns[c]] = f[c];
        }
        return t;
    }

    public void Write(string path, char sep)
    {
        // GetFullPath comes first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var w = new StreamWriter(path) { NewLine = "\n" };
        w.WriteLine(string.Join(sep, Columns));
        // A column the row lacks becomes an empty field, keeping the field count Read checks; keys
        // outside Columns are not written.
        foreach (var r in Rows)
            w.WriteLine(string.Join(sep, Columns.Select(c => r.TryGetValue(c, out var v) ? v : "")));
    }
}
