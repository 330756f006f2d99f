using DigitRun.Engine;

/// <summary>Stage records as stored text: the JSON of <see cref="StageData"/>, fields in declaration order, no white space.</summary>
public static class StageRecords
{
    public static string ToText(StageData record) => Json.Serialize(record, GameJson.StageData);

    public static bool TryParse(string text, out StageData record, out string error) => TryParse(text, out record, out error, out _);

    /// <summary>
    /// Reads a record. A bare NaN, Infinity or -Infinity (a hand edit or another tool's output; not JSON) would make
    /// the whole record unreadable, so when the text does not parse those tokens are read as the quoted form the
    /// reader takes: the value reaches the entry checks, which refuse just the entry holding it, and the rest of the
    /// stage loads. <paramref name="bareTokens"/> counts them, so the loader can say so.
    /// </summary>
    public static bool TryParse(string text, out StageData record, out string error, out int bareTokens)
    {
        bareTokens = 0;
        if (TryRead(text, out record, out error)) { return true; }
        var quoted = QuoteBareNonFinite(text, out bareTokens);
        if (bareTokens == 0) { return false; }
        if (TryRead(quoted, out record, out var quotedError)) { return true; }
        error = $"{error} (and with its {bareTokens} bare NaN/Infinity read as numbers: {quotedError})";
        return false;
    }

    /// <summary>
    /// The text with every bare NaN, Infinity and -Infinity outside strings put in quotes; the same string when it
    /// holds none. A token counts only where a value starts (after a colon, a comma or a bracket) and ends at a delimiter.
    /// </summary>
    public static string QuoteBareNonFinite(string text, out int count)
    {
        count = 0;
        System.Text.StringBuilder? quoted = null;
        int copied = 0;
        bool inString = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                if (c == '\\') { i++; }
                else if (c == '"') { inString = false; }
                continue;
            }
            if (c == '"') { inString = true; continue; }
            int length = NonFiniteTokenAt(text, i);
            if (length == 0) { continue; }
            quoted ??= new System.Text.StringBuilder(text.Length + 16);
            quoted.Append(text, copied, i - copied).Append('"').Append(text, i, length).Append('"');
            copied = i + length;
            i += length - 1;
            count++;
        }
        if (quoted is null) { return text; }
        return quoted.Append(text, copied, text.Length - copied).ToString();
    }

    private static readonly string[] NonFiniteTokens = { "NaN", "Infinity", "-Infinity" };

    private static int NonFiniteTokenAt(string text, int i)
    {
        foreach (var token in NonFiniteTokens)
        {
            if (string.CompareOrdinal(text, i, token, 0, token.Length) != 0) { continue; }
            int end = i + token.Length;
            if (end < text.Length && !(char.IsWhiteSpace(text[end]) || text[end] is ',' or ']' or '}')) { continue; }
            int before = i - 1;
            while (before >= 0 && char.IsWhiteSpace(text[before])) { before--; }
            if (before < 0 || text[before] is not (':' or ',' or '[')) { continue; }
            return token.Length;
        }
        return 0;
    }

    private static bool TryRead(string text, out StageData record, out string error)
    {
        if (Json.TryDeserialize(text, GameJson.StageData, out var parsed, out error) && parsed is not null)
        {
            // Lists that a hand-written record leaves out or writes as null read as empty.
            parsed.objDatas ??= new();
            parsed.segDatas ??= new();
            parsed.LevelName ??= "";
            record = parsed;
            return true;
        }
        record = null!;
        if (string.IsNullOrEmpty(error)) { error = "not a stage record"; }
        return false;
    }

    /// <summary>A copy whose lists and entries can be changed without touching <paramref name="record"/>.</summary>
    public static StageData Copy(StageData record)
    {
        var copy = new StageData
        {
            StageId = record.StageId,
            LevelName = record.LevelName,
            objDatas = new List<StageObjectData>(record.objDatas.Count),
            segDatas = new List<StageObjectData>(record.segDatas.Count),
            lastEndPointSegment = record.lastEndPointSegment,
            BossNumber = record.BossNumber,
            WinType = record.WinType,
        };
        foreach (var entry in record.objDatas) { copy.objDatas.Add(Copy(entry)); }
        foreach (var entry in record.segDatas) { copy.segDatas.Add(Copy(entry)); }
        return copy;
    }

    private static StageObjectData Copy(StageObjectData entry) => new()
    {
        KeyName = entry.KeyName,
        localPosition = entry.localPosition,
        localEulerAngle = entry.localEulerAngle,
        localScale = entry.localScale,
        data = entry.data,
    };
}
