/*
 * Each finder returns the path of an existing file, or null when nothing matches. On Linux both
 * pass fontconfig queries through RunFontconfig, which turns a missing program, a timeout or a
 * failing exit code into null; Lines and FirstLine turn that null into an empty result, so the
 * search moves on to the fixed candidate list. No state is kept, so each call on Linux starts the
 * external programs again.
 */
using System.Diagnostics;

namespace Engine;

/// <summary>
/// Finds the system fonts the UI draws with: a Latin font and a font with Chinese glyphs. On Linux fontconfig is
/// asked (started directly with fixed arguments, never through a shell); elsewhere the usual font folders are tried.
/// </summary>
public static class FontFiles
{
    /// <summary>
    /// Order is priority: the first path that exists wins. Linux paths are listed too, for when
    /// fontconfig gives no usable answer.
    /// </summary>
    private static readonly string[] LatinCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Helvetica.ttc",
    };

    private static readonly string[] ChineseCandidates =
    {
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        @"C:\Windows\Fonts\msyh.ttc",
        @"C:\Windows\Fonts\simhei.ttf",
        @"C:\Windows\Fonts\simsun.ttc",
        "/System/Library/Fonts/PingFang.ttc",
        "/System/Library/Fonts/STHeiti Light.ttc",
        "/Library/Fonts/Arial Unicode.ttf",
    };

    /// <summary>A Latin font file, or null.</summary>
    public static string? FindLatin()
    {
        if (OperatingSystem.IsLinux())
        {
            // fc-match returns its closest match, which may be another font than the one named, so
            // the path is checked before use.
            string? matched = FirstLine(RunFontconfig("fc-match", "-f", "%{file}\n", "DejaVu Sans:style=Book"));
            if (matched != null && File.Exists(matched) && !IsCollectionPath(matched))
            {
                return matched;
            }
        }
        return LatinCandidates.FirstOrDefault(File.Exists);
    }

    /// <summary>A font file with Chinese glyphs, or null.</summary>
    public static string? FindChinese()
    {
        if (OperatingSystem.IsLinux())
        {
            // fc-match always answers with something; only a file fc-list names for Chinese is taken.
            var chinese = Lines(RunFontconfig("fc-list", "-f", "%{file}\n", ":lang=zh-cn")).Where(File.Exists).ToList();
            string? best = FirstLine(RunFontconfig("fc-match", "-f", "%{file}\n", ":lang=zh-cn"));
            // The list was already filtered by File.Exists, so membership also proves that this
            // file exists.
            if (best != null && chinese.Contains(best))
            {
                return best;
            }
            if (chinese.Count > 0)
            {
                // Ordinal sorting makes the choice independent of the order fc-list prints and of
                // the current culture.
                return chinese.OrderBy(f => f, StringComparer.Ordinal).First();
            }
        }
        return ChineseCandidates.FirstOrDefault(File.Exists);
    }

    private static bool IsCollectionPath(string file) => file.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);

    private static string? RunFontconfig(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            foreach (var a in args)
            {
                // Each entry reaches the program as one argument, so the space in "DejaVu
                // Sans:style=Book" needs no quoting.
                info.ArgumentList.Add(a);
            }
            using var process = Process.Start(info);
            if (process == null)
            {
                return null;
            }
            // Both pipes are read while the process runs; a full pipe would otherwise block it
            // until the five-second limit.
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            // Result waits until the output has been read to its end.
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Null gives an empty sequence; "a.ttf\n\n b.ttf\n" gives "a.ttf" and "b.ttf".
    /// </summary>
    private static IEnumerable<string> Lines(string? text) =>
        text == null ? Enumerable.Empty<string>() : text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static string? FirstLine(string? text) => Lines(text).FirstOrDefault();
}
