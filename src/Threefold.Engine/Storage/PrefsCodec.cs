using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Threefold.Engine;

/// <summary>
/// Reads and writes the preferences file: one JSON object of key to value. The reader keeps
/// every value it can: a bad value costs only its key, a duplicated key takes its last value, a
/// key whose name cannot be decoded is left out alone, and damage to the object itself keeps
/// what came before it. Written with the plain JSON reader and writer (no reflection), so it
/// works in a trimmed, compiled-ahead build.
/// </summary>
public static class PrefsCodec
{
    /// <summary>Deep enough for any value a newer version could hold; the reader is not recursive.</summary>
    private const int MaxDepth = 100_000;

    private static readonly JsonReaderOptions ValueOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
    };

    public sealed class Result
    {
        public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
        /// <summary>One line each (without the file's name) for what was read otherwise than written.</summary>
        public readonly List<string> Problems = new();
        /// <summary>What of the file is lost (without the file's name), in the order found.</summary>
        public readonly List<string> Damage = new();
        /// <summary>Something written in the file is lost: keep a copy of it, and take what the
        /// backup has for the keys it cost.</summary>
        public bool Damaged => Damage.Count > 0;
        /// <summary>The file needs writing again (a dropped key, another encoding).</summary>
        public bool Repair;
    }

    public static Result Read(ReadOnlySpan<byte> bytes)
    {
        var result = new Result();
        byte[] utf8;
        try
        {
            utf8 = ToUtf8(bytes, out var converted);
            if (converted) result.Repair = true;
        }
        catch (DecoderFallbackException e)
        {
            Damage(result, $"it is not text in any encoding it could be in ({e.Message.TrimEnd('.')})");
            return result;
        }
        ReadObject(utf8, result);
        if (result.Problems.Count > 0 || result.Damaged) result.Repair = true;
        return result;
    }

    /// <summary>UTF-8 as it is (less a byte-order mark); UTF-16 and UTF-32, with a mark or (UTF-16)
    /// told by its zero bytes, converted. Text that does not decode throws.</summary>
    private static byte[] ToUtf8(ReadOnlySpan<byte> b, out bool converted)
    {
        converted = true;
        Encoding? from = null;
        var skip = 0;
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xFE && b[2] == 0 && b[3] == 0) { from = new UTF32Encoding(false, false, true); skip = 4; }
        else if (b.Length >= 4 && b[0] == 0 && b[1] == 0 && b[2] == 0xFE && b[3] == 0xFF) { from = new UTF32Encoding(true, false, true); skip = 4; }
        else if (b.Length >= 2 && b[0] == 0xFF && b[1] == 0xFE) { from = new UnicodeEncoding(false, false, true); skip = 2; }
        else if (b.Length >= 2 && b[0] == 0xFE && b[1] == 0xFF) { from = new UnicodeEncoding(true, false, true); skip = 2; }
        else if (b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF) skip = 3;
        // A JSON text starts with a plain character: in UTF-16 one of its two bytes is zero.
        else if (b.Length >= 2 && b.Length % 2 == 0 && b[0] != 0 && b[1] == 0) from = new UnicodeEncoding(false, false, true);
        else if (b.Length >= 2 && b.Length % 2 == 0 && b[0] == 0 && b[1] != 0) from = new UnicodeEncoding(true, false, true);
        if (from == null)
        {
            converted = skip > 0;
            return b[skip..].ToArray();
        }
        return Encoding.UTF8.GetBytes(from.GetString(b[skip..]));
    }

    private static void ReadObject(byte[] s, Result result)
    {
        var p = Skip(s, 0);
        if (p >= s.Length || s[p] != (byte)'{')
        {
            Damage(result, p >= s.Length ? "it is empty" : "it is not a JSON object");
            return;
        }
        p = Skip(s, p + 1);
        while (true)
        {
            if (p >= s.Length) { Damage(result, "it ends before its closing brace"); return; }
            if (s[p] == (byte)'}') break;
            if (s[p] != (byte)'"') { Damage(result, $"it has {Near(s, p)} where a key should start"); return; }
            var keyEnd = StringEnd(s, p);
            if (keyEnd < 0) { Damage(result, "it ends inside a key"); return; }
            var key = Decode(s.AsSpan(p, keyEnd - p));
            p = Skip(s, keyEnd);
            if (p >= s.Length || s[p] != (byte)':') { Damage(result, $"it has {Near(s, p)} where a ':' should follow a key"); return; }
            p = Skip(s, p + 1);
            var valueStart = p;
            var valueEnd = ValueEnd(s, p);
            if (valueEnd < 0) { Damage(result, $"it ends inside the value of {Shown(key, s, valueStart)}"); return; }
            Take(result, key, s, valueStart, valueEnd);
            p = Skip(s, valueEnd);
            if (p < s.Length && s[p] == (byte)',') { p = Skip(s, p + 1); continue; }
            if (p < s.Length && s[p] == (byte)'}') break;
            Damage(result, p >= s.Length ? "it ends before its closing brace" : $"it has {Near(s, p)} where a ',' or '}}' should follow a value");
            return;
        }
        if (Skip(s, p + 1) < s.Length) Damage(result, "it has more after its closing brace");
    }

    private static void Take(Result result, string? key, byte[] s, int start, int end)
    {
        if (key == null)
        {
            Damage(result, $"a key's name cannot be decoded (before {Near(s, Math.Max(0, start - 2))}), so that key is left out");
            return;
        }
        var shown = Escaped.Text(key);
        object value;
        var reader = new Utf8JsonReader(s.AsSpan(start, end - start), ValueOptions);
        try
        {
            reader.Read();
            if (reader.TokenType is JsonTokenType.True or JsonTokenType.False) value = reader.GetBoolean();
            else if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var i)) value = i;
            else
            {
                reader.Skip();
                if (reader.Read()) throw new JsonException("more than one value");
                value = new RawPreference(s.AsSpan(start, end - start).ToArray());
            }
        }
        catch (JsonException)
        {
            Damage(result, $"'{shown}' holds {Near(s, start, end)}, which is not a value JSON can hold, so that key is left out");
            return;
        }
        if (result.Values.ContainsKey(key)) result.Problems.Add($"'{shown}' appears more than once; its last value counts");
        result.Values[key] = value;
    }

    private static void Damage(Result result, string problem) => result.Damage.Add(problem);

    /// <summary>A key's name, or null when its text does not decode (a lone surrogate, bytes
    /// that are not UTF-8).</summary>
    private static string? Decode(ReadOnlySpan<byte> quoted)
    {
        try
        {
            var reader = new Utf8JsonReader(quoted);
            reader.Read();
            var name = reader.GetString();
            // The reader lets broken UTF-8 through as replacement characters.
            if (name == null || (name.Contains('\uFFFD') && !Utf8Valid(quoted))) return null;
            return name;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static bool Utf8Valid(ReadOnlySpan<byte> bytes)
    {
        try
        {
            _ = new UTF8Encoding(false, true).GetCharCount(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    /// <summary>Past whitespace and comments.</summary>
    private static int Skip(byte[] s, int p)
    {
        while (p < s.Length)
        {
            var c = s[p];
            if (c is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') p++;
            else if (c == (byte)'/' && p + 1 < s.Length && s[p + 1] == (byte)'/')
            {
                while (p < s.Length && s[p] != (byte)'\n') p++;
            }
            else if (c == (byte)'/' && p + 1 < s.Length && s[p + 1] == (byte)'*')
            {
                var close = s.AsSpan(p + 2).IndexOf("*/"u8);
                p = close < 0 ? s.Length : p + 2 + close + 2;
            }
            else break;
        }
        return p;
    }

    /// <summary>Just past the closing quote of the string that starts at p; -1 when it never closes.</summary>
    private static int StringEnd(byte[] s, int p)
    {
        for (var i = p + 1; i < s.Length; i++)
        {
            if (s[i] == (byte)'\\') i++;
            else if (s[i] == (byte)'"') return i + 1;
        }
        return -1;
    }

    /// <summary>Just past the value that starts at p, found by its brackets and quotes alone, so
    /// a bad value can be stepped over; -1 when the file ends inside it.</summary>
    private static int ValueEnd(byte[] s, int p)
    {
        if (p >= s.Length) return -1;
        if (s[p] == (byte)'"') return StringEnd(s, p);
        if (s[p] is (byte)'{' or (byte)'[')
        {
            var depth = 0;
            for (var i = p; i < s.Length; i++)
            {
                var c = s[i];
                if (c == (byte)'"')
                {
                    i = StringEnd(s, i) - 1;
                    if (i < 0) return -1;
                }
                else if (c is (byte)'{' or (byte)'[') depth++;
                else if (c is (byte)'}' or (byte)']' && --depth == 0) return i + 1;
            }
            return -1;
        }
        // A bare word: a number, true, false, null, or something JSON has no word for (NaN).
        var end = p;
        while (end < s.Length && s[end] is not ((byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)'/'))
            end++;
        return end == p ? -1 : end;
    }

    private static string Shown(string? key, byte[] s, int p) => key != null ? $"'{Escaped.Text(key)}'" : Near(s, p);

    /// <summary>A short, escaped piece of the file from p, to show where it went wrong.</summary>
    private static string Near(byte[] s, int p, int end = int.MaxValue)
    {
        if (p >= s.Length) return "the end";
        var piece = Encoding.UTF8.GetString(s, p, Math.Min(Math.Min(24, end - p), s.Length - p));
        return "'" + Escaped.Text(piece.Length > 20 ? piece[..20] + "..." : piece) + "'";
    }

    /// <summary>The values as the file holds them: one key a line, in order, indented.</summary>
    public static byte[] Write(IReadOnlyDictionary<string, object> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(64 + keys.Count * 32);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, SkipValidation = true }))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
            {
                writer.WritePropertyName(key);
                switch (values[key])
                {
                    case bool b: writer.WriteBooleanValue(b); break;
                    case int i: writer.WriteNumberValue(i); break;
                    // Checked when it was read; written back exactly.
                    case RawPreference raw: writer.WriteRawValue(raw.Json, skipInputValidation: true); break;
                }
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
