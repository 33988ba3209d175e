using System.Text;

namespace GravityLanes.Platform;

/// <summary>Letters set apart: the look of a spaced-out title such as "R A N K I N G".</summary>
public static class TextSpacing
{
    /// <summary>
    /// The text with <paramref name="spaces"/> spaces between every two characters of each line, so a space
    /// between two words becomes one and two such gaps; line breaks stay as they are. At 0, the text itself.
    /// </summary>
    public static string Apply(string text, int spaces)
    {
        if (spaces <= 0 || text.Length < 2) return text;
        var gap = new string(' ', spaces);
        var sb = new StringBuilder(text.Length * (spaces + 1));
        for (int i = 0; i < text.Length; i++)
        {
            if (i > 0 && text[i] != '\n' && text[i - 1] != '\n') sb.Append(gap);
            sb.Append(text[i]);
        }
        return sb.ToString();
    }
}
