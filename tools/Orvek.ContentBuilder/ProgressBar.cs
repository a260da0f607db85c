/*
 * Draws build progress on one console line by returning to its start each time; the line ends once
 * done reaches total.
 */
namespace Orvek.ContentBuilder;

/// <summary>A one-line text progress bar, redrawn in place.</summary>
public sealed class ProgressBar(TextWriter output, int width = 30)
{
    public void Draw(int done, int total, string current)
    {
        // With 3 of 10 and width 30, nine cells are filled; an empty total counts as complete.
        var ratio = total == 0 ? 1.0 : (double)done / total;
        var filled = (int)Math.Round(ratio * width);
        // Names are cut or padded to 40 characters, so a short one overwrites a longer one before
        // it.
        var name = current.Length > 40 ? "..." + current[^37..] : current;
        output.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"\r[{new string('#', filled)}{new string('-', width - filled)}] {ratio * 100,3:0}% {done}/{total} {name,-40}"));
        if (done >= total) output.WriteLine();
    }
}
