
namespace TerraRace.App;

/// <summary>One entry of --help: what to type, and what it does (lines as they are to be printed).</summary>
public sealed record HelpEntry(string Synopsis, string Text)
{
    private const int Column = 22;

    public static string Format(IEnumerable<HelpEntry> entries, string footer)
    {
        var text = new System.Text.StringBuilder("Usage: TerraRace [options]\n\n");
        foreach (var entry in entries) entry.AppendTo(text);
        return text.Append('\n').Append(footer).ToString();
    }

    private void AppendTo(System.Text.StringBuilder text)
    {
        var lines = Text.Split('\n');
        var indent = new string(' ', 2 + Column);
        // A short synopsis shares its line with the first line of text; a long one stands alone.
        var first = 0;
        if (Synopsis.Length < Column)
        {
            text.Append("  ").Append(Synopsis.PadRight(Column)).Append(lines[0]).Append('\n');
            first = 1;
        }
        else
        {
            text.Append("  ").Append(Synopsis).Append('\n');
        }
        for (var i = first; i < lines.Length; i++) text.Append(indent).Append(lines[i]).Append('\n');
    }
}
