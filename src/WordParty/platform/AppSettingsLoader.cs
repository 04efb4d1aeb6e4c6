using System.Globalization;
using System.Reflection;
using System.Text;

namespace WordParty.Platform;

/// <summary>
/// Reads <see cref="AppSettings"/> from appsettings.json next to the executable, with environment overrides. The file is
/// one flat JSON object (comments and trailing commas allowed); names match the properties without regard to case, and a
/// later source wins: the file, then the environment, then <c>extra</c>. Read directly rather than through the
/// configuration libraries, whose set-up cost the start-up more than the whole of the rest of this.
/// </summary>
public static class AppSettingsLoader
{
    public const string FileName = "appsettings.json";
    /// <summary>Environment variables with this prefix override a setting of the same name, e.g. WORDPARTY_ConfigServer.</summary>
    public const string EnvironmentPrefix = "WORDPARTY_";

    /// <summary>The settings; a missing file leaves the defaults of <see cref="AppSettings"/> (empty) for whatever the environment does not give.</summary>
    /// <exception cref="InvalidOperationException">A value cannot be read as its setting's type, or the file is not a JSON object.</exception>
    public static AppSettings Load(string baseDirectory, IEnumerable<KeyValuePair<string, string?>>? extra = null)
    {
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        ReadFile(Path.Combine(Path.GetFullPath(baseDirectory), FileName), values);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string name && name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase))
                values[name[EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal)] = e.Value as string;
        if (extra is not null)
            foreach (var (k, v) in extra) values[k] = v;

        var settings = new AppSettings();
        foreach (var p in typeof(AppSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanWrite || !values.TryGetValue(p.Name, out var text) || text is null) continue;
            if (p.PropertyType == typeof(string)) p.SetValue(settings, text);
            else if (p.PropertyType == typeof(double))
            {
                if (!double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var d))
                    throw new InvalidOperationException($"Failed to convert configuration value '{text}' at '{p.Name}' to a number.");
                p.SetValue(settings, d);
            }
            else throw new InvalidOperationException($"Setting {p.Name} has a type the loader cannot fill: {p.PropertyType.Name}.");
        }
        return settings;
    }

    private static void ReadFile(string path, Dictionary<string, string?> values)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        try
        {
            FlatJsonObject.Read(bytes, values);
        }
        catch (FormatException e)
        {
            throw new InvalidOperationException($"{path} is not readable JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// Reads the one shape the file has: a JSON object (comments and a trailing comma allowed) whose members are a string,
    /// a number, true, false or null; a member that is an object or an array is checked and read as null (no setting is
    /// a section). A number or true/false is kept as its text. Read by hand: the JSON library's first use costs the
    /// start-up several milliseconds of loading before the first frame, for a file of twenty names.
    /// </summary>
    internal ref struct FlatJsonObject
    {
        private const int MaxDepth = 64;
        private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

        private readonly string _text;
        private int _at;

        private FlatJsonObject(string text) { _text = text; _at = 0; }

        /// <exception cref="FormatException">The bytes are not UTF-8, or not one JSON object of that shape.</exception>
        public static void Read(ReadOnlySpan<byte> utf8, Dictionary<string, string?> values)
        {
            if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
            string text;
            try
            {
                text = Strict.GetString(utf8);
            }
            catch (DecoderFallbackException e)
            {
                throw new FormatException("The file is not UTF-8 text.", e);
            }
            var reader = new FlatJsonObject(text);
            reader.Space();
            if (reader.Peek() != '{') throw reader.Error("the file does not hold a JSON object");
            reader._at++;
            while (true)
            {
                reader.Space();
                if (reader.Peek() == '}') { reader._at++; break; }
                var name = reader.String();
                reader.Space();
                reader.Expect(':');
                reader.Space();
                values[name] = reader.Value(depth: 1);
                reader.Space();
                if (reader.Peek() == ',') { reader._at++; continue; }
                reader.Expect('}');
                break;
            }
            reader.Space();
            if (reader._at < text.Length) throw reader.Error("more follows the object");
        }

        private readonly char Peek() => _at < _text.Length ? _text[_at] : '\0';

        private readonly FormatException Error(string what) =>
            new(_at < _text.Length ? $"{what} (at character {_at + 1})." : $"{what} (at the end of the file).");

        private void Expect(char c)
        {
            if (Peek() != c) throw Error($"'{c}' expected");
            _at++;
        }

        // White space and comments, both kinds.
        private void Space()
        {
            while (_at < _text.Length)
            {
                var c = _text[_at];
                if (c is ' ' or '\t' or '\n' or '\r') _at++;
                else if (c == '/' && _at + 1 < _text.Length && _text[_at + 1] == '/')
                {
                    while (_at < _text.Length && _text[_at] != '\n') _at++;
                }
                else if (c == '/' && _at + 1 < _text.Length && _text[_at + 1] == '*')
                {
                    var end = _text.IndexOf("*/", _at + 2, StringComparison.Ordinal);
                    if (end < 0) throw Error("a comment is not closed");
                    _at = end + 2;
                }
                else return;
            }
        }

        // A member's value: its text for a string, a number, true or false; null for null, an object or an array.
        private string? Value(int depth)
        {
            var c = Peek();
            if (c == '"') return String();
            if (c is '{' or '[') { Skip(depth + 1); return null; }
            if (Word("null")) return null;
            if (Word("true")) return "true";
            if (Word("false")) return "false";
            return Number();
        }

        private bool Word(string word)
        {
            if (string.CompareOrdinal(_text, _at, word, 0, word.Length) != 0) return false;
            _at += word.Length;
            return true;
        }

        // An object or an array inside the object: checked, then passed over.
        private void Skip(int depth)
        {
            if (depth > MaxDepth) throw Error("the file nests too deep");
            var close = Peek() == '{' ? '}' : ']';
            _at++;
            while (true)
            {
                Space();
                if (Peek() == close) { _at++; return; }
                if (close == '}')
                {
                    String();
                    Space();
                    Expect(':');
                    Space();
                }
                Value(depth);
                Space();
                if (Peek() == ',') { _at++; continue; }
                Expect(close);
                return;
            }
        }

        private string Number()
        {
            var start = _at;
            if (Peek() == '-') _at++;
            if (Peek() == '0') _at++;
            else if (char.IsAsciiDigit(Peek())) while (char.IsAsciiDigit(Peek())) _at++;
            else throw Error("a value expected");
            if (Peek() == '.')
            {
                _at++;
                if (!char.IsAsciiDigit(Peek())) throw Error("a digit expected");
                while (char.IsAsciiDigit(Peek())) _at++;
            }
            if (Peek() is 'e' or 'E')
            {
                _at++;
                if (Peek() is '+' or '-') _at++;
                if (!char.IsAsciiDigit(Peek())) throw Error("a digit expected");
                while (char.IsAsciiDigit(Peek())) _at++;
            }
            return _text[start.._at];
        }

        private string String()
        {
            Expect('"');
            var sb = new StringBuilder();
            while (true)
            {
                if (_at >= _text.Length) throw Error("a text is not closed");
                var c = _text[_at++];
                if (c == '"') break;
                if (c < ' ') throw Error("a control character inside a text");
                if (c != '\\') { sb.Append(c); continue; }
                if (_at >= _text.Length) throw Error("a text is not closed");
                var e = _text[_at++];
                switch (e)
                {
                    case '"' or '\\' or '/': sb.Append(e); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        if (_at + 4 > _text.Length || !int.TryParse(_text.AsSpan(_at, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var unit))
                            throw Error("four hexadecimal digits expected");
                        sb.Append((char)unit);
                        _at += 4;
                        break;
                    default: throw Error($"'\\{e}' is no escape");
                }
            }
            var text = sb.ToString();
            // An escaped half of a surrogate pair without its other half is no text.
            for (var i = 0; i < text.Length; i++)
            {
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
                else if (char.IsSurrogate(text[i])) throw Error("a text holds half a surrogate pair");
            }
            return text;
        }
    }
}
