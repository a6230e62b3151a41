using System.Globalization;
using System.Text;

namespace Glimmerpop.Shell;

/// <summary>
/// What a nickname may be: 2 to 20 characters as the player sees them, after trimming and with
/// runs of white space made one space; letters of any script, digits, spaces and . _ - '. The
/// name is shown to other players on the leaderboards, so nothing invisible or layout-breaking
/// (control or formatting characters, line breaks) gets through.
/// </summary>
public static class NicknameRules
{
    public const int MIN_LENGTH = 2;
    public const int MAX_LENGTH = 20;
    public const int PRICE = 20;

    public enum Verdict { Fine, TooShort, TooLong, BadCharacter }

    /// <summary>The name as it would be saved: trimmed, white space runs made one space.</summary>
    public static string normalize(string? text)
    {
        var result = new StringBuilder();
        bool space = false;
        foreach (char c in (text ?? "").Trim())
        {
            if (char.IsWhiteSpace(c))
            {
                space = true;
                continue;
            }
            if (space && result.Length > 0) result.Append(' ');
            space = false;
            result.Append(c);
        }
        return result.ToString();
    }

    public static int length(string name) => new StringInfo(name).LengthInTextElements;

    /// <summary>Judges an already normalized name.</summary>
    public static Verdict check(string name)
    {
        int n = length(name);
        if (n < MIN_LENGTH) return Verdict.TooShort;
        if (n > MAX_LENGTH) return Verdict.TooLong;
        foreach (var rune in name.EnumerateRunes())
            if (!allowed(rune)) return Verdict.BadCharacter;
        return Verdict.Fine;
    }

    static bool allowed(Rune rune)
    {
        if (rune.Value is ' ' or '.' or '_' or '-' or '\'') return true;
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
                or UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.DecimalDigitNumber => true,
            _ => false,
        };
    }
}
