/*
 * Turns scenario text into checked ScenarioLine records in source order. Parse walks the text line
 * by line, has Split cut each one into words, then looks the command up in the given
 * ScenarioCommands and tests the argument count before the command's own Check. The first problem
 * throws ScenarioSyntaxException, so a caller gets either a complete list or none.
 */
using System.Globalization;
using System.Text;

namespace CityMissions.Engine.Automation;

/// <summary>
/// Reads scenario text into lines of words. Blank lines and lines starting with '#' are skipped; a word
/// in double quotes may hold spaces and the escapes \" \\ \n \t \uXXXX. Every command and its words are
/// checked here, so a bad line is reported before anything runs.
/// </summary>
public static class ScenarioParser
{
    public static List<ScenarioLine> Parse(string text, ScenarioCommands commands)
    {
        var lines = new List<ScenarioLine>();
        var raw = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < raw.Length; i++)
        {
            var lineText = raw[i];
            var trimmed = lineText.Trim();
            // A '#' starts a comment only at the beginning of a line; after a command it is an
            // ordinary word.
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            // Skipped lines count too: a command after two comment lines is number 3.
            int number = i + 1;
            // The line is not blank here, so Split returns at least one word or throws, and
            // words[0] exists.
            var words = Split(number, lineText);
            if (words[0].Quoted) throw new ScenarioSyntaxException(number, lineText, "a line must start with a command");
            var name = words[0].Text;
            var args = words.GetRange(1, words.Count - 1);
            var command = commands.Find(name)
                ?? throw new ScenarioSyntaxException(number, lineText, $"unknown command '{name}' (known: {string.Join(", ", commands.CommandNames.OrderBy(n => n, StringComparer.Ordinal))})");
            if (args.Count < command.MinArgs || args.Count > command.MaxArgs)
                throw new ScenarioSyntaxException(number, lineText, Usage(command));
            // Runs after the count test, so Check can rely on having at least MinArgs words.
            var problem = command.Check?.Invoke(args);
            if (problem != null) throw new ScenarioSyntaxException(number, lineText, problem);
            lines.Add(new ScenarioLine(number, trimmed, name, args));
        }
        return lines;
    }

    private static string Usage(ScenarioCommand c) =>
        c.Usage.Length > 0 ? "usage: " + c.Usage
        : c.MinArgs == c.MaxArgs ? $"'{c.Name}' takes {c.MinArgs} word(s)"
        : $"'{c.Name}' takes {c.MinArgs} to {c.MaxArgs} words";

    /// <summary>
    /// Returns the words from left to right, each flagged as quoted or not, which lets Parse refuse
    /// a quoted command. Escapes work only inside quotes: a bare a\n stays three characters.
    /// </summary>
    public static List<ScenarioArgument> Split(int number, string line)
    {
        var words = new List<ScenarioArgument>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char c = line[i];
                    if (c == '"') { closed = true; i++; break; }
                    // A backslash that ends the line is taken literally, and the text then fails
                    // as not closed.
                    if (c == '\\' && i + 1 < line.Length)
                    {
                        char e = line[i + 1];
                        switch (e)
                        {
                            case '"': sb.Append('"'); i += 2; continue;
                            case '\\': sb.Append('\\'); i += 2; continue;
                            case 'n': sb.Append('\n'); i += 2; continue;
                            case 't': sb.Append('\t'); i += 2; continue;
                            case 'u' when i + 6 <= line.Length
                                && int.TryParse(line.AsSpan(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code):
                                sb.Append((char)code); i += 6; continue;
                            default: throw new ScenarioSyntaxException(number, line, $"unknown escape '\\{e}' in a quoted text");
                        }
                    }
                    sb.Append(c);
                    i++;
                }
                if (!closed) throw new ScenarioSyntaxException(number, line, "a quoted text is not closed");
                // Rejects "a"b, which would otherwise become two words with no space between them.
                if (i < line.Length && !char.IsWhiteSpace(line[i])) throw new ScenarioSyntaxException(number, line, "a quoted text must be followed by a space");
                words.Add(new ScenarioArgument(sb.ToString(), true));
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            var word = line[start..i];
            if (word.Contains('"')) throw new ScenarioSyntaxException(number, line, $"stray quote in '{word}'");
            words.Add(new ScenarioArgument(word, false));
        }
        return words;
    }
}
