using System.Diagnostics;
using System.Globalization;

namespace CityMissions.Desktop.Rendering;

/// <summary>
/// Asks fontconfig which installed font draws a character, for the glyphs the UI font lacks. A plain
/// sans face is preferred over bold, italic, serif or mono ones; the UI font itself wins when it covers it.
/// </summary>
public static class FontCoverage
{
    private static bool _unavailable;

    /// <summary>A TTF or OTF file that has the codepoint, or null when none is installed (or no fontconfig).</summary>
    public static string? FileFor(int codepoint, string? preferred)
    {
        if (_unavailable) return null;
        var files = new List<string>();
        try
        {
            var psi = new ProcessStartInfo("fc-list") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(":charset=" + codepoint.ToString("x", CultureInfo.InvariantCulture));
            psi.ArgumentList.Add("file");
            using var p = Process.Start(psi);
            if (p == null) return null;
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                var file = line.TrimEnd().TrimEnd(':');
                if (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) files.Add(file);
            }
            p.WaitForExit(2000);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _unavailable = true;
            return null;
        }
        return Pick(files, preferred);
    }

    /// <summary>The preferred file when it is among them, else the plainest face.</summary>
    public static string? Pick(IReadOnlyList<string> files, string? preferred)
    {
        if (files.Count == 0) return null;
        if (preferred != null)
            foreach (var f in files) if (f == preferred) return f;
        string? best = null;
        int bestScore = int.MaxValue;
        foreach (var f in files)
        {
            var name = Path.GetFileNameWithoutExtension(f);
            int score = 0;
            foreach (var style in new[] { "Bold", "Italic", "Oblique", "Mono", "Serif", "Condensed", "Light", "Thin", "Black" })
                if (name.Contains(style, StringComparison.OrdinalIgnoreCase)) score += 10;
            if (!name.Contains("Sans", StringComparison.OrdinalIgnoreCase)) score += 1;
            if (score < bestScore || (score == bestScore && string.CompareOrdinal(f, best) < 0)) (best, bestScore) = (f, score);
        }
        return best;
    }
}
