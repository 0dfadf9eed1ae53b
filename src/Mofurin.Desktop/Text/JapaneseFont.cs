using System;
using SkiaSharp;

namespace Mofurin.Desktop.Text;

/// <summary>
/// The system's Japanese face, found through fontconfig: a rounded one where installed, else Noto Sans CJK JP,
/// else whatever face covers Japanese. Collections (.ttc), OpenType and TrueType files all open through Skia.
/// </summary>
public sealed class JapaneseFont
{
    /// <summary>Rounded faces first; the first installed one wins.</summary>
    static readonly string[] Preferred =
    {
        "M PLUS Rounded 1c", "Rounded M+ 1c", "Rounded Mplus 1c", "Zen Maru Gothic", "Kosugi Maru", "MotoyaLMaru",
        "Kiwi Maru", "VL PGothic", "Noto Sans CJK JP", "Noto Sans JP", "IPAexGothic", "IPAPGothic", "TakaoPGothic",
    };

    public const string MissingMessage = "No Japanese font found: install the package fonts-noto-cjk (apt-get install fonts-noto-cjk)";
    public static readonly string[] ScreenMessage = { "No Japanese font found.", "Install the package fonts-noto-cjk", "(apt-get install fonts-noto-cjk)" };

    public readonly SKTypeface typeface;
    /// <summary>False when no face on the machine draws Japanese; text then falls back to the default face.</summary>
    public readonly bool coversJapanese;

    JapaneseFont(SKTypeface typeface, bool coversJapanese)
    {
        this.typeface = typeface;
        this.coversJapanese = coversJapanese;
    }

    public string familyName => typeface.FamilyName;

    public static JapaneseFont Find()
    {
        var manager = SKFontManager.Default;
        foreach (string family in Preferred)
        {
            var face = manager.MatchFamily(family, SKFontStyle.Normal);
            if (face != null && string.Equals(face.FamilyName, family, StringComparison.OrdinalIgnoreCase) && Covers(face, "あア漢"))
                return new JapaneseFont(face, true);
            face?.Dispose();
        }
        var any = manager.MatchCharacter(null, SKFontStyle.Normal, new[] { "ja-JP" }, 'あ');
        if (any != null && Covers(any, "あ")) return new JapaneseFont(any, true);
        return new JapaneseFont(SKTypeface.Default, false);
    }

    /// <summary>The face to draw this text with: ours, or one that has a glyph ours lacks.</summary>
    public SKTypeface FaceFor(string text)
    {
        if (Covers(typeface, text)) return typeface;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i) : text[i];
            if (char.IsSurrogatePair(text, i)) i++;
            if (cp <= ' ') continue;
            if (typeface.ContainsGlyph(cp)) continue;
            var other = SKFontManager.Default.MatchCharacter(null, SKFontStyle.Normal, new[] { "ja-JP" }, cp);
            if (other != null) return other;
        }
        return typeface;
    }

    static bool Covers(SKTypeface face, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i) : text[i];
            if (char.IsSurrogatePair(text, i)) i++;
            if (cp <= ' ') continue;
            if (!face.ContainsGlyph(cp)) return false;
        }
        return true;
    }
}
