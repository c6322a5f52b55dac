namespace GlimmerVigil.Host.Data;

/// <summary>A record of a <see cref="CodedTable{TKind, TRecord}"/>: the kind it describes, named by its code ("SCR001").</summary>
public abstract class CodedRecord
{
    public string code = "";

    /// <summary>Adds a line per problem of the record's own fields; <paramref name="who"/> names it ("creep SCR001").</summary>
    public abstract void Validate(string who, List<string> problems);
}

/// <summary>
/// A content table with one record per kind of <typeparamref name="TKind"/>, each naming its kind
/// by code. Checked on load: every record has a code that names a kind, and no kind comes twice;
/// then each record checks its own fields. Looked up by kind.
/// </summary>
public abstract class CodedTable<TKind, TRecord> : IValidatable
    where TKind : struct, Enum
    where TRecord : CodedRecord
{
    private readonly string _noun;

    /// <param name="noun">What one record is, in messages ("creep", "mini-boss").</param>
    protected CodedTable(string noun) => _noun = noun;

    /// <summary>The records as the file lists them.</summary>
    protected abstract TRecord[] Records { get; }

    /// <summary>The record of <paramref name="kind"/>, or null when the table has none.</summary>
    public TRecord? Find(TKind kind)
    {
        string code = kind.ToString();
        var records = Records;
        for (int k = 0; k < records.Length; k++) if (records[k].code == code) return records[k];
        return null;
    }

    public void Validate(List<string> problems)
    {
        var records = Records;
        var seen = new HashSet<string>();
        for (int k = 0; k < records.Length; k++)
        {
            var r = records[k];
            if (r is null) { problems.Add($"{_noun} #{k}: empty entry"); continue; }
            string who = r.code.Length > 0 ? $"{_noun} {r.code}" : $"{_noun} #{k}";
            if (r.code.Length == 0) problems.Add($"{who}: code is missing");
            // By name only, as written: a number or a padded name would pass a parse and then never be found.
            else if (!Enum.TryParse<TKind>(r.code, false, out var kind) || kind.ToString() != r.code) problems.Add($"{who}: code is not a {_noun} kind");
            r.Validate(who, problems);
            if (r.code.Length > 0 && !seen.Add(r.code)) problems.Add($"{who}: listed twice");
        }
    }
}
